/*
 * Checks when a volume creates its own profile and how long that profile lives. The first read of
 * Profile makes it, copied from the shared profile if there is one and empty otherwise, and later
 * reads return the same object. Destroying the volume ends the copy's settings and takes the
 * volume out of the engine's registry, while the shared profile stays alive.
 */
using Storyvane.PostProcessing;

namespace Storyvane.Tests.PostProcessing.Volumes;

public sealed class PostProcessVolumeTests
{
    private readonly StackScene scene = new();

    [Fact]
    public void Each_volume_gets_its_own_copy_of_the_shared_profile_on_first_ask()
    {
        var shared = new PostProcessProfile("Shared");
        shared.AddSettings<BloomSettings>().Intensity.Value = 1f;
        PostProcessVolume a = scene.AddVolume(1f, shared: shared);
        PostProcessVolume b = scene.AddVolume(1f, shared: shared);
        // Asked before Profile is read, because the read itself makes the copy.
        Assert.False(a.HasInstantiatedProfile);

        PostProcessProfile own = a.Profile;
        own.GetSetting<BloomSettings>()!.Intensity.Value = 8f;
        // One value is changed and one kind of settings is added, so a copy that shared either the
        // setting objects or their list with the shared profile would fail below.
        own.AddSettings<GrainSettings>();

        Assert.True(a.HasInstantiatedProfile);
        Assert.Same(own, a.Profile);
        Assert.NotSame(shared, own);
        Assert.Equal(1f, shared.GetSetting<BloomSettings>()!.Intensity.Value);
        Assert.False(shared.HasSettings<GrainSettings>());
        Assert.False(b.HasInstantiatedProfile);
        Assert.Equal(1f, b.Profile.GetSetting<BloomSettings>()!.Intensity.Value);
        Assert.False(b.Profile.HasSettings<GrainSettings>());
    }

    [Fact]
    public void A_volume_without_a_shared_profile_makes_an_empty_one()
    {
        PostProcessVolume volume = scene.AddVolume(1f);
        Assert.Empty(volume.Profile.Settings);
        Assert.Same(volume.Profile, volume.Profile);
        Assert.Equal(1f, volume.Weight);
        Assert.Equal(0, volume.Priority);
    }

    [Fact]
    public void Volumes_join_the_engine_registry_when_created_and_leave_it_when_destroyed()
    {
        PostProcessRegistry registry = PostProcessRegistry.For(scene.Fixture.Engine);
        PostProcessVolume a = scene.AddVolume(1f);
        PostProcessVolume b = scene.AddVolume(1f);
        // Reading Profile gives this volume settings of its own, whose end can be checked after
        // the object is destroyed.
        BloomSettings bloom = a.Profile.AddSettings<BloomSettings>();

        Assert.Same(registry, scene.Fixture.Engine.Services.Get<PostProcessRegistry>());
        Assert.Equal([a, b], registry.Volumes);
        Assert.Equal([scene.Camera], registry.Layers);

        a.GameObject.Destroy();

        Assert.Equal([b], registry.Volumes);
        Assert.False(bloom.IsAlive);
    }

    [Fact]
    public void Destroying_a_volume_leaves_the_shared_profile_alive()
    {
        var shared = new PostProcessProfile();
        BloomSettings sharedBloom = shared.AddSettings<BloomSettings>();
        PostProcessVolume volume = scene.AddVolume(1f, shared: shared);
        BloomSettings own = volume.Profile.GetSetting<BloomSettings>()!;

        volume.Destroy();

        Assert.False(own.IsAlive);
        Assert.True(sharedBloom.IsAlive);
    }
}
