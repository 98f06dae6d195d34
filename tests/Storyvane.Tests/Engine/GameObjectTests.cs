/*
 * Tests scene objects and their components: layer limits, required components, lifecycle callbacks
 * and searches through children. Small private components record what the engine does to them, and
 * each test builds its own engine fixture and advances it one frame per step. The order of the
 * recorded calls is what most assertions rest on.
 */
using Storyvane.Engine.Scene;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Engine;

public sealed class GameObjectTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Keeps the callbacks in the order they arrive, so one comparison covers both their order
        /// and their number.
        /// </summary>
        public List<string> Calls { get; } = [];

        protected override void OnCreate() => Calls.Add("create");

        protected override void OnUpdate() => Calls.Add("update");

        protected override void OnDestroy() => Calls.Add("destroy");
    }

    private sealed class Needed : Component;

    [RequireComponent(typeof(Needed))]
    private sealed class Needy : Component
    {
        public Needed? FoundOnCreate { get; private set; }

        /// <summary>
        /// Looks the dependency up inside OnCreate, so it is non-null only if the engine added it
        /// before creating this component.
        /// </summary>
        protected override void OnCreate() => FoundOnCreate = GetComponent<Needed>();
    }

    private sealed class Spawner : Component
    {
        public Recorder? Spawned { get; private set; }

        /// <summary>
        /// The null-coalescing assignment adds the recorder on the first update only. Later updates
        /// leave it alone.
        /// </summary>
        protected override void OnUpdate() => Spawned ??= GameObject.AddComponent<Recorder>();
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(31, 31)]
    [InlineData(32, 7)]
    [InlineData(-1, 7)]
    public void Layer_outside_0_to_31_logs_an_error_and_stays(int written, int expected)
    {
        var fixture = new EngineFixture();
        GameObject obj = fixture.Engine.Scene.CreateObject("fx");
        // 7 is a valid layer that none of the cases write, so a refused write is recognised by 7
        // remaining.
        obj.Layer = 7;

        obj.Layer = written;

        Assert.Equal(expected, obj.Layer);
        // The error must be logged for refused values and must be absent for accepted ones, such
        // as the limits 0 and 31.
        Assert.Equal(expected != written, fixture.Log.Messages.Any(m => m.Contains("outside 0 to 31", StringComparison.Ordinal)));
    }

    [Fact]
    public void Required_component_is_added_first_and_seen_at_creation()
    {
        var fixture = new EngineFixture();
        GameObject obj = fixture.Engine.Scene.CreateObject("fx");

        Needy needy = obj.AddComponent<Needy>();

        Assert.NotNull(needy.FoundOnCreate);
        Assert.Same(needy.FoundOnCreate, obj.GetComponent<Needed>());
        Assert.Single(obj.GetComponents<Needed>());
    }

    [Fact]
    public void Lifecycle_runs_create_update_destroy_and_skips_inactive_objects()
    {
        var fixture = new EngineFixture();
        GameObject parent = fixture.Engine.Scene.CreateObject("parent");
        GameObject child = fixture.Engine.Scene.CreateObject("child", parent);
        Recorder recorder = child.AddComponent<Recorder>();

        fixture.Step(0.1);
        parent.SetActive(false);
        fixture.Step(0.1);
        parent.SetActive(true);
        fixture.Step(0.1);
        parent.Destroy();
        fixture.Step(0.1);

        // The first and third steps give the two updates, and the second gives none because the
        // parent is inactive. Destroying the parent reaches the child's component once, and the
        // fourth step adds nothing.
        Assert.Equal(["create", "update", "update", "destroy"], recorder.Calls);
        Assert.False(recorder.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Empty(fixture.Engine.Scene.RootObjects);
    }

    [Fact]
    public void Component_added_during_an_update_first_updates_next_frame()
    {
        var fixture = new EngineFixture();
        Spawner spawner = fixture.Engine.Scene.CreateObject("s").AddComponent<Spawner>();

        fixture.Step(0.1);
        // The recorder was added while the frame's updates were running, so it is created at once
        // but waits for the next frame to update.
        Assert.Equal(["create"], spawner.Spawned!.Calls);

        fixture.Step(0.1);
        Assert.Equal(["create", "update"], spawner.Spawned.Calls);
    }

    [Fact]
    public void Components_in_children_skip_inactive_subtrees()
    {
        var fixture = new EngineFixture();
        GameObject root = fixture.Engine.Scene.CreateObject("root");
        root.AddComponent<Needed>();
        GameObject active = fixture.Engine.Scene.CreateObject("a", root);
        active.AddComponent<Needed>();
        GameObject inactive = fixture.Engine.Scene.CreateObject("i", root);
        inactive.AddComponent<Needed>();
        fixture.Engine.Scene.CreateObject("under-inactive", inactive).AddComponent<Needed>();
        inactive.SetActive(false);

        // Only root and "a" count. "under-inactive" was never switched off itself but is left out
        // with its inactive parent; including inactive objects brings both back, making four.
        Assert.Equal(2, root.GetComponentsInChildren<Needed>(includeInactive: false).Count);
        Assert.Equal(4, root.GetComponentsInChildren<Needed>(includeInactive: true).Count);
    }
}
