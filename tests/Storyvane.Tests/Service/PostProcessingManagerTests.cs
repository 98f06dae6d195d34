/*
 * Checks how the manager carries its configuration over to the post-process layer on the camera.
 * Most tests make a camera on a headless engine, run initialisation through the Initialize helper
 * and read the resulting layer. Initialisation adds a layer or reuses the one present, then writes
 * the volume mask, the resources and the anti-aliasing mode, and only the settings that belong to
 * the chosen mode. The remaining tests pin the configuration's defaults and the attributes on both
 * classes.
 */
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Services;
using Storyvane.Tests.TestSupport;
using StoryvanePostProcess;

namespace Storyvane.Tests.Service;

public sealed class PostProcessingManagerTests
{
    private readonly EngineFixture fixture = new();

    [Fact]
    public void Constructor_values_are_the_documented_defaults()
    {
        var config = new PostProcessingConfiguration();

        Assert.True(config.OverrideObjectsLayer);
        Assert.Equal(5, config.PostProcessingLayer);
        Assert.True(config.AddPostProcessLayerToCamera);
        Assert.Equal(LayerMask.None, config.LayerMask);
        Assert.Null(config.PostProcessResources);
        Assert.Equal((0, false, false, 0), (config.AntiAliasing, config.FastMode, config.KeepAlpha, config.SMAAQuality));
        Assert.Equal(0.75f, config.JitterSpread);
        // Widening 0.95f to double gives 0.949999988079071, so this pins the exact stored float;
        // the same goes for 0.85f on the next line.
        Assert.Equal(0.949999988079071, (double)config.StationaryBlending);
        Assert.Equal(0.8500000238418579, (double)config.MotionBlending);
        Assert.Equal(0.25f, config.Sharpness);
        // GetFields returns public fields only, so adding, renaming or reordering one, or turning
        // it into a property, fails this check.
        string[] order = [.. typeof(PostProcessingConfiguration).GetFields().Select(f => f.Name)];
        Assert.Equal(["OverrideObjectsLayer", "PostProcessingLayer", "AddPostProcessLayerToCamera", "LayerMask", "PostProcessResources", "AntiAliasing", "FastMode", "KeepAlpha", "SMAAQuality", "JitterSpread", "StationaryBlending", "MotionBlending", "Sharpness"], order);
    }

    [Fact]
    public void With_constructor_values_the_camera_gets_a_layer_without_anti_aliasing_and_an_empty_volume_mask()
    {
        Camera camera = NewCamera();

        Task init = Initialize(new PostProcessingConfiguration(), camera);

        // The work is done by the time the call returns, which is why the other tests read the
        // layer without awaiting the task.
        Assert.True(init.IsCompletedSuccessfully);
        PostProcessLayer layer = Assert.Single(camera.GameObject.GetComponents<PostProcessLayer>());
        Assert.Equal(AntialiasingMode.None, layer.Antialiasing);
        Assert.Equal(LayerMask.None, layer.VolumeLayer);
        Assert.Same(camera.Transform, layer.VolumeTrigger);
        // The configuration names no resources here, and null leads to the ones called Default.
        Assert.Equal("Default", layer.Resources.Name);
    }

    [Fact]
    public void An_existing_layer_is_kept_initialised_and_overwritten()
    {
        Camera camera = NewCamera();
        PostProcessLayer existing = camera.GameObject.AddComponent<PostProcessLayer>();
        // Both values differ from the configured ones, so the asserts show that the settings of a
        // layer already present are overwritten: Everything becomes layer 5, and temporal becomes
        // fast approximate for mode 1.
        existing.VolumeLayer = LayerMask.Everything;
        existing.Antialiasing = AntialiasingMode.TemporalAntialiasing;
        var resources = new PostProcessResources("Project");

        Initialize(new PostProcessingConfiguration { LayerMask = LayerMask.FromLayer(5), PostProcessResources = resources, AntiAliasing = 1, FastMode = true, KeepAlpha = true }, camera);

        Assert.Same(existing, Assert.Single(camera.GameObject.GetComponents<PostProcessLayer>()));
        Assert.Same(resources, existing.Resources);
        Assert.Equal(LayerMask.FromLayer(5), existing.VolumeLayer);
        Assert.Equal(AntialiasingMode.FastApproximateAntialiasing, existing.Antialiasing);
        Assert.True(existing.FastApproximateAntialiasing.FastMode);
        Assert.True(existing.FastApproximateAntialiasing.KeepAlpha);
    }

    [Fact]
    public void When_not_adding_a_layer_the_camera_is_left_untouched()
    {
        Camera camera = NewCamera();

        // The mask and mode 3 are set as well, to show that they have no effect while the flag is
        // off.
        Initialize(new PostProcessingConfiguration { AddPostProcessLayerToCamera = false, LayerMask = LayerMask.Everything, AntiAliasing = 3 }, camera);

        Assert.Null(camera.GameObject.GetComponent<PostProcessLayer>());
        // The camera component itself is the one that remains.
        Assert.Single(camera.GameObject.Components);
    }

    [Fact]
    public void Smaa_high_quality_leaves_the_temporal_and_fast_approximate_settings_alone()
    {
        Camera camera = NewCamera();
        PostProcessLayer layer = camera.GameObject.AddComponent<PostProcessLayer>();
        // Each starting value differs from the configured one. Quality must go from Low to High,
        // as mode 2 with quality 2 asks, while 2.5 and true must survive the configured 0.1 and
        // false.
        layer.SubpixelMorphologicalAntialiasing.Quality = SmaaQuality.Low;
        layer.TemporalAntialiasing.Sharpness = 2.5f;
        layer.FastApproximateAntialiasing.FastMode = true;

        Initialize(new PostProcessingConfiguration { AntiAliasing = 2, SMAAQuality = 2, Sharpness = 0.1f, FastMode = false }, camera);

        Assert.Equal(AntialiasingMode.SubpixelMorphologicalAntialiasing, layer.Antialiasing);
        Assert.Equal(SmaaQuality.High, layer.SubpixelMorphologicalAntialiasing.Quality);
        Assert.Equal(2.5f, layer.TemporalAntialiasing.Sharpness);
        Assert.True(layer.FastApproximateAntialiasing.FastMode);
    }

    /// <summary>
    /// Mode 3 takes the four temporal values from the configuration; 7 and -1 match no mode with
    /// settings of its own, so the layer's settings keep their defaults.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(-1)]
    public void Temporal_settings_apply_only_for_mode_3_and_other_numbers_are_written_unchanged(int mode)
    {
        Camera camera = NewCamera();

        Initialize(new PostProcessingConfiguration { AntiAliasing = mode, JitterSpread = 0.3f, StationaryBlending = 0.5f, MotionBlending = 0.4f, Sharpness = 1.5f, SMAAQuality = 0, FastMode = true }, camera);

        PostProcessLayer layer = camera.GameObject.GetComponent<PostProcessLayer>()!;
        // Compared as a number, since the manager stores 7 and -1 in the enumeration without a
        // check or a fallback.
        Assert.Equal(mode, (int)layer.Antialiasing);
        // A fresh instance supplies the expected defaults, so this test need not change when they
        // do.
        var defaults = new TemporalAntialiasing();
        TemporalAntialiasing taa = layer.TemporalAntialiasing;
        (float, float, float, float) expected = mode == 3 ? (0.3f, 0.5f, 0.4f, 1.5f) : (defaults.JitterSpread, defaults.StationaryBlending, defaults.MotionBlending, defaults.Sharpness);
        Assert.Equal(expected, (taa.JitterSpread, taa.StationaryBlending, taa.MotionBlending, taa.Sharpness));
        // Quality 0 and a fast mode of true were configured, yet neither arrives, because they are
        // written only for modes 2 and 1.
        Assert.Equal(SmaaQuality.High, layer.SubpixelMorphologicalAntialiasing.Quality);
        Assert.False(layer.FastApproximateAntialiasing.FastMode);
    }

    [Fact]
    public void Reset_and_destroy_leave_the_camera_unchanged()
    {
        Camera camera = NewCamera();
        // Built by hand instead of through Initialize, because reset and destroy must run on the
        // same manager that set up the camera.
        var manager = new PostProcessingManager(new PostProcessingConfiguration { LayerMask = LayerMask.FromLayer(5) }, new FixedCamera(camera));
        manager.InitializeServiceAsync();
        PostProcessLayer layer = camera.GameObject.GetComponent<PostProcessLayer>()!;

        manager.ResetService();
        manager.DestroyService();

        Assert.True(layer.IsAlive);
        Assert.Same(layer, camera.GameObject.GetComponent<PostProcessLayer>());
        Assert.Equal(LayerMask.FromLayer(5), layer.VolumeLayer);
    }

    [Fact]
    public void The_service_is_created_at_run_time_with_priority_0_replacing_nothing()
    {
        // Reads the attribute through reflection; if it were missing, the result would be null and
        // the next line would throw.
        var mark = (InitializeAtRuntimeAttribute)Attribute.GetCustomAttribute(typeof(PostProcessingManager), typeof(InitializeAtRuntimeAttribute))!;

        Assert.Equal(0, mark.InitializePriority);
        Assert.Null(mark.ReplaceService);
        Assert.NotNull(Attribute.GetCustomAttribute(typeof(PostProcessingConfiguration), typeof(EditInProjectSettingsAttribute)));
    }

    private Camera NewCamera() => fixture.Engine.Scene.CreateObject("Camera").AddComponent<Camera>();

    private static Task Initialize(PostProcessingConfiguration configuration, Camera camera) =>
        new PostProcessingManager(configuration, new FixedCamera(camera)).InitializeServiceAsync();

    /// <summary>
    /// Hands the manager the test's own camera, so the layer ends up on an object the test can
    /// inspect.
    /// </summary>
    private sealed class FixedCamera(Camera camera) : ICameraManager
    {
        public Camera Camera { get; } = camera;

        public System.Numerics.Vector2 StageSize => new(1280, 720);
    }
}
