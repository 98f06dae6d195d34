/*
 * Checks how StoryServices builds and runs the services it is given as types. Creation happens in
 * the constructor, ordered by the InitializeAtRuntime priority, and the lifecycle calls follow
 * from InitializeAsync, Reset and Destroy. The nested services derive from Recorded, which writes
 * each constructor and lifecycle call into one static log that the ordering test compares as a
 * whole.
 */
using Storyvane.Engine;
using Storyvane.Story.Services;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Story.Services;

public sealed class StoryServicesTests
{
    /// <summary>
    /// Static because StoryServices constructs the services, so the test has no instance to hand
    /// them a list. The other tests here add entries too, so clear it before comparing.
    /// </summary>
    private static readonly List<string> Log = [];

    [Fact]
    public void Services_are_created_and_initialised_in_priority_order_and_destroyed_in_reverse()
    {
        Log.Clear();
        // Early (-5) goes first and Late (10) last, whatever their place in the list. Plain has no
        // attribute and is expected beside AlsoPlain (0), in list order.
        var services = new StoryServices([typeof(Late), typeof(Plain), typeof(Early), typeof(AlsoPlain)], new ConfigurationProvider(null));
        Assert.Equal(["new Early", "new Plain", "new AlsoPlain", "new Late"], Log);

        Log.Clear();
        Task init = services.InitializeAsync();
        services.Reset();
        services.Destroy();

        Assert.True(init.IsCompletedSuccessfully);
        Assert.Equal(["init Early", "init Plain", "init AlsoPlain", "init Late", "reset Early", "reset Plain", "reset AlsoPlain", "reset Late", "destroy Late", "destroy AlsoPlain", "destroy Plain", "destroy Early"], Log);
    }

    [Fact]
    public void Constructors_get_configurations_instances_and_other_services_and_a_replacement_stands_in()
    {
        var fixture = new EngineFixture();
        var provider = new ConfigurationProvider(null);

        // NeedsCamera is listed before the CameraManager its constructor takes, so list order
        // alone could not supply it.
        var services = new StoryServices([typeof(NeedsCamera), typeof(CameraManager), typeof(Plain), typeof(ReplacesPlain)], provider, fixture.Engine);

        NeedsCamera needy = services.Require<NeedsCamera>();
        Assert.Same(services.Require<ICameraManager>(), needy.Camera);
        Assert.Same(provider.GetConfiguration<CameraConfiguration>(), needy.Configuration);
        Assert.IsType<ReplacesPlain>(services.Get<Plain>());
        // Compares exact types, because an "is Plain" test would also match ReplacesPlain, which
        // derives from it.
        Assert.DoesNotContain(services.All, s => s.GetType() == typeof(Plain));
        Assert.Equal(1280, services.Require<ICameraManager>().Camera.ViewWidth);
    }

    [Fact]
    public void A_service_nothing_can_build_is_a_clear_error()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new StoryServices([typeof(NeedsCamera)], new ConfigurationProvider(null)));

        Assert.Contains("NeedsCamera needs a ICameraManager", error.Message, StringComparison.Ordinal);
    }

    [InitializeAtRuntime(10)]
    private sealed class Late : Recorded;

    private class Plain : Recorded;

    [InitializeAtRuntime(0)]
    private sealed class AlsoPlain : Recorded;

    [InitializeAtRuntime(-5)]
    private sealed class Early : Recorded;

    [InitializeAtRuntime(1, typeof(Plain))]
    private sealed class ReplacesPlain : Plain;

    [InitializeAtRuntime(5)]
    private sealed class NeedsCamera(ICameraManager camera, CameraConfiguration configuration) : Recorded
    {
        public ICameraManager Camera { get; } = camera;

        public CameraConfiguration Configuration { get; } = configuration;
    }

    private abstract class Recorded : IStoryService
    {
        /// <summary>
        /// GetType gives the runtime type even inside a base constructor, so the entry carries the
        /// derived class's name.
        /// </summary>
        protected Recorded() => Log.Add("new " + GetType().Name);

        public Task InitializeServiceAsync()
        {
            Log.Add("init " + GetType().Name);
            return Task.CompletedTask;
        }

        public void ResetService() => Log.Add("reset " + GetType().Name);

        public void DestroyService() => Log.Add("destroy " + GetType().Name);
    }
}
