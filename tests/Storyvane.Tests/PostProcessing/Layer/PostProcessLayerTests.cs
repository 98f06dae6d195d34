/*
 * Checks a PostProcessLayer apart from blending: its starting values, how Init treats resources,
 * what its anti-aliasing settings accept, and how it leaves the engine's registry. Most tests work
 * on the camera that StackScene supplies, while the defaults are read from a second camera added
 * to the same engine.
 */
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;

namespace Storyvane.Tests.PostProcessing.Layer;

public sealed class PostProcessLayerTests
{
    private readonly StackScene scene = new();

    [Fact]
    public void A_new_layer_has_its_own_resources_no_volume_layer_and_no_anti_aliasing()
    {
        // The defaults are read from a newly added component, so no setup done for the scene's own
        // camera can hide them.
        PostProcessLayer layer = scene.Fixture.Engine.Scene.CreateObject("Camera 2").AddComponent<PostProcessLayer>();

        Assert.NotNull(layer.Resources);
        Assert.Equal(LayerMask.None, layer.VolumeLayer);
        Assert.Equal(AntialiasingMode.None, layer.Antialiasing);
        Assert.Null(layer.VolumeTrigger);
        Assert.False(layer.FastApproximateAntialiasing.FastMode || layer.FastApproximateAntialiasing.KeepAlpha);
        Assert.Equal(SmaaQuality.High, layer.SubpixelMorphologicalAntialiasing.Quality);
        Assert.Equal(0.75f, layer.TemporalAntialiasing.JitterSpread);
        Assert.Equal(0.95f, layer.TemporalAntialiasing.StationaryBlending);
        Assert.Equal(0.85f, layer.TemporalAntialiasing.MotionBlending);
        Assert.Equal(0.25f, layer.TemporalAntialiasing.Sharpness);
        // The final settings can be read before any blend has run, with no effect active.
        Assert.All(Enum.GetValues<PostProcessEffectKind>(), k => Assert.False(layer.FinalSettings.IsActive(k)));
    }

    [Fact]
    public void Init_takes_given_resources_and_keeps_the_current_ones_for_null()
    {
        PostProcessResources own = scene.Camera.Resources;
        scene.Camera.Init(null);
        Assert.Same(own, scene.Camera.Resources);

        var project = new PostProcessResources("Project");
        scene.Camera.Init(project);
        Assert.Same(project, scene.Camera.Resources);
        // The second null comes after a replacement, which shows that null keeps whatever is
        // current and does not go back to the first resources.
        scene.Camera.Init(null);
        Assert.Same(project, scene.Camera.Resources);
    }

    [Fact]
    public void Any_anti_aliasing_number_is_stored()
    {
        // The setters store the number as given, with no range check or exception, so code that
        // reads these values can meet numbers outside the named modes.
        scene.Camera.Antialiasing = (AntialiasingMode)9;
        scene.Camera.SubpixelMorphologicalAntialiasing.Quality = (SmaaQuality)5;
        Assert.Equal(9, (int)scene.Camera.Antialiasing);
        Assert.Equal(5, (int)scene.Camera.SubpixelMorphologicalAntialiasing.Quality);
    }

    [Fact]
    public void A_destroyed_layer_leaves_the_registry()
    {
        PostProcessRegistry registry = PostProcessRegistry.For(scene.Fixture.Engine);
        scene.Camera.Destroy();
        // The layer must be gone right after Destroy, before a frame has run.
        Assert.Empty(registry.Layers);
        scene.Fixture.Step(0.1); // the late-frame hook copes with no layers
    }
}
