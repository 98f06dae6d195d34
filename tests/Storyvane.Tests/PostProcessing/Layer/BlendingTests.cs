/*
 * Checks how a PostProcessLayer blends the volumes in its scene into its final settings. Each test
 * adds volumes through StackScene, calls Blend, or steps the engine where frame order matters, and
 * reads the result from Final. A blend starts from the stack defaults, takes the contributing
 * volumes by rising priority, with ties in registration order, and moves each overridden value
 * towards the volume's by its weight. Flags, enums and textures switch over whole instead. The
 * tests also cover what keeps a volume out: its weight, layer, switch, inactive parent or
 * destruction.
 */
using System.Numerics;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Tweening;

namespace Storyvane.Tests.PostProcessing.Layer;

public sealed class BlendingTests
{
    /// <summary>
    /// xUnit builds the class anew for each test, so volumes added by one test are not seen by
    /// another.
    /// </summary>
    private readonly StackScene scene = new();

    /// <summary>
    /// Volumes as (weight, render layer, intensity) in registration order, all priority 0, blended over the
    /// default intensity 0 with a camera mask of layers 5 and 6: each passing volume moves the value by its weight.
    /// </summary>
    public static TheoryData<float[], int[], float[], float, bool> Cases() => new()
    {
        { [1f], [5], [10f], 10f, true },
        { [0.5f], [5], [10f], 5f, true },
        { [0f], [5], [10f], 0f, false },
        { [-1f], [5], [10f], 0f, false },
        { [3f], [5], [10f], 10f, true },               // weight above 1 counts as 1
        { [float.NaN], [5], [10f], 0f, false },
        { [1f], [7], [10f], 0f, false },               // layer not in the mask
        { [0.5f, 0.5f], [5, 6], [10f, 20f], 12.5f, true }, // 0 -> 5 -> 5 + (20 - 5) / 2
        { [1f, 0.25f], [5, 5], [10f, 30f], 15f, true },
        { [0.5f, 1f], [5, 7], [10f, 30f], 5f, true },  // the second is on a layer the camera does not use
        { [0.5f, 0.5f, 0.5f], [5, 6, 5], [8f, 8f, 8f], 7f, true },
        { [1f, 0f, 0.5f], [6, 5, 5], [4f, 100f, 8f], 6f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Interpolable_values_move_towards_each_volume_by_its_weight_in_order(float[] weights, int[] layers, float[] intensities, float expected, bool active)
    {
        // Uses its own scene instead of the field because the camera mask is given at
        // construction.
        StackScene masked = new(LayerMask.FromLayers(5, 6));
        for (int i = 0; i < weights.Length; i++)
        {
            masked.AddBloomVolume(weights[i], intensities[i], layers[i]);
        }

        masked.Blend();

        // Three volumes of intensity 8 at weight 0.5 take the value from 0 to 4, 6 and 7. In the
        // last row 4 is taken whole, the weight of 0 skips the 100, and half the way from 4 to 8
        // gives 6.
        Assert.Equal(expected, masked.Final.Bloom.Intensity.Value, 4);
        // An effect is active once some volume contributes to it. Zero, negative and NaN weights
        // and layers outside the mask do not count as contributing, so these rows keep both the
        // default value and the inactive state.
        Assert.Equal(active, masked.Final.IsActive(PostProcessEffectKind.Bloom));
        Assert.Equal(active, masked.Final.Bloom.Enabled.Value);
    }

    [Fact]
    public void Higher_priority_blends_last_whatever_the_registration_order()
    {
        // The top priority is registered first on purpose: blending in registration order would go
        // 40, 25, 20 and end at 20.
        PostProcessVolume high = scene.AddBloomVolume(1f, 40f, priority: 2);
        scene.AddBloomVolume(0.5f, 10f, priority: 1);
        scene.AddBloomVolume(1f, 20f, priority: 0);

        scene.Blend();
        Assert.Equal(40f, scene.Final.Bloom.Intensity.Value);

        high.Priority = 0; // now 0 (registered first) -> 0 -> 1: 40, then 20 at full weight, then halfway to 10
        // The changed priority must count at the next blend without registering the volume again.
        // If the tie at 0 were taken the other way round, the result would be 20, 40, then 25
        // instead of 15.
        scene.Blend();
        Assert.Equal(15f, scene.Final.Bloom.Intensity.Value);
    }

    [Fact]
    public void Colours_and_vectors_blend_by_weight()
    {
        // At weight 0.25 the centre moves from its default 0.5 by a quarter of the distance: 0.5 +
        // 0.4 / 4 = 0.6 and 0.5 - 0.4 / 4 = 0.4. The colour starts from black with alpha 1, so
        // alpha stays at 1.
        PostProcessVolume volume = scene.AddVolume(0.25f);
        VignetteSettings vignette = volume.Profile.AddSettings<VignetteSettings>();
        vignette.Color.Override(new Vector4(1f, 0.5f, 0f, 1f));
        vignette.Center.Override(new Vector2(0.9f, 0.1f));

        scene.Blend();

        Assert.Equal(new Vector4(0.25f, 0.125f, 0f, 1f), scene.Final.Vignette.Color.Value);
        Assert.Equal(new Vector2(0.6f, 0.4f), scene.Final.Vignette.Center.Value);
    }

    [Fact]
    public void Flags_enums_and_textures_take_the_volume_value_at_any_positive_weight()
    {
        var dirt = new Texture("dirt");
        // A weight this small would hardly move a number, which shows that these kinds are
        // replaced, not mixed.
        PostProcessVolume volume = scene.AddVolume(0.01f);
        BloomSettings bloom = volume.Profile.AddSettings<BloomSettings>();
        bloom.FastMode.Override(true);
        bloom.DirtTexture.Override(dirt);
        ColorGradingSettings grading = volume.Profile.AddSettings<ColorGradingSettings>();
        grading.Tonemapper.Override((Tonemapper)7);
        grading.GradingMode.Override(GradingMode.External);

        scene.Blend();
        Assert.True(scene.Final.Bloom.FastMode.Value);
        Assert.Same(dirt, scene.Final.Bloom.DirtTexture.Value);
        Assert.Equal((Tonemapper)7, scene.Final.ColorGrading.Tonemapper.Value);
        Assert.Equal(GradingMode.External, scene.Final.ColorGrading.GradingMode.Value);

        // Each blend begins again from the defaults, so once the weight is 0 nothing from the
        // previous blend may remain.
        volume.Weight = 0f;
        scene.Blend();
        Assert.False(scene.Final.Bloom.FastMode.Value);
        Assert.Null(scene.Final.Bloom.DirtTexture.Value);
        Assert.Equal(Tonemapper.None, scene.Final.ColorGrading.Tonemapper.Value);
    }

    [Fact]
    public void Values_nothing_overrides_keep_the_stack_defaults()
    {
        PostProcessVolume volume = scene.AddVolume(1f);
        BloomSettings bloom = volume.Profile.AddSettings<BloomSettings>();
        bloom.Intensity.Override(5f);
        bloom.Threshold.Value = 9f;        // override flag off: ignored
        // Added settings are switched on, so grain becomes active although its intensity, set
        // without the override flag, is ignored and stays 0.
        volume.Profile.AddSettings<GrainSettings>().Intensity.Value = 1f;

        scene.Blend();

        BlendedSettings final = scene.Final;
        Assert.Equal(5f, final.Bloom.Intensity.Value);
        // The result carries override flags of its own: on where a volume supplied the value, off
        // where the default was kept.
        Assert.True(final.Bloom.Intensity.OverrideState);
        Assert.Equal(1f, final.Bloom.Threshold.Value);
        Assert.False(final.Bloom.Threshold.OverrideState);
        Assert.Equal(0f, final.Grain.Intensity.Value);
        Assert.True(final.IsActive(PostProcessEffectKind.Grain)); // switched on in a contributing volume
        Assert.False(final.IsActive(PostProcessEffectKind.Vignette));
        Assert.Equal(0f, final.Vignette.Intensity.Value);
        Assert.Equal(10, final.MotionBlur.SampleCount.Value);
        Assert.Equal(new Vector2(50f, 95f), final.AutoExposure.Filtering.Value);
    }

    [Fact]
    public void Switched_off_settings_disabled_volumes_and_inactive_objects_are_left_out()
    {
        PostProcessVolume off = scene.AddBloomVolume(1f, 10f);
        off.Profile.GetSetting<BloomSettings>()!.Enabled.Value = false;
        PostProcessVolume disabled = scene.AddBloomVolume(1f, 20f);
        disabled.Enabled = false;
        PostProcessVolume hidden = scene.AddBloomVolume(1f, 30f);
        GameObject parent = scene.Fixture.Engine.Scene.CreateObject("Parent");
        // Only the parent is deactivated, so the volume must be judged by its whole chain of
        // parents and not by its own object alone.
        hidden.GameObject.SetParent(parent);
        parent.SetActive(false);

        scene.Blend();
        Assert.False(scene.Final.IsActive(PostProcessEffectKind.Bloom));
        Assert.Equal(0f, scene.Final.Bloom.Intensity.Value);

        parent.SetActive(true);
        scene.Blend();
        // Only the third volume comes back. The other two are still switched off, and at full
        // weight its 30 replaces the default.
        Assert.Equal(30f, scene.Final.Bloom.Intensity.Value);
    }

    [Fact]
    public void A_destroyed_volume_is_no_longer_blended()
    {
        scene.AddBloomVolume(1f, 10f);
        PostProcessVolume top = scene.AddBloomVolume(1f, 50f);
        scene.Blend();
        Assert.Equal(50f, scene.Final.Bloom.Intensity.Value);

        // No engine step runs between the destruction and the blend, so the volume has to be gone
        // at once.
        top.GameObject.Destroy();
        scene.Blend();

        Assert.Equal(10f, scene.Final.Bloom.Intensity.Value);
    }

    [Fact]
    public void The_shared_profile_is_blended_until_the_volume_makes_its_copy()
    {
        var shared = new PostProcessProfile();
        shared.AddSettings<GrainSettings>().Intensity.Override(0.4f);
        PostProcessVolume volume = scene.AddVolume(1f, shared: shared);

        scene.Blend();
        Assert.Equal(0.4f, scene.Final.Grain.Intensity.Value);

        // Reading Profile gives the volume its own copy of the shared profile. The copy keeps the
        // override flag, so setting Value alone is enough for 0.9 to be blended.
        volume.Profile.GetSetting<GrainSettings>()!.Intensity.Value = 0.9f;
        scene.Blend();
        Assert.Equal(0.9f, scene.Final.Grain.Intensity.Value);
    }

    [Fact]
    public void The_engine_blends_every_frame_after_the_tweens_have_stepped()
    {
        PostProcessVolume volume = scene.AddBloomVolume(0f, 20f);
        var tweener = new ValueTweener();
        scene.Fixture.Engine.MakeCurrent();
        // The weight rises from 0 to 1 in one second, so steps of 0.25 s give 5, 10, 15 and 20 of
        // an intensity of 20. Were the blend to run before the tweens, each value would lag a
        // frame behind and the first would be 0. The task is not awaited because the steps below
        // drive it to its end.
        Task fade = tweener.RunAsync(new FloatTweenSpec(0f, 1f, 1f, w => volume.Weight = w), default(OperationToken), volume);

        float[] expected = [5f, 10f, 15f, 20f];
        foreach (float intensity in expected)
        {
            scene.Fixture.Step(0.25);
            Assert.Equal(intensity, scene.Final.Bloom.Intensity.Value, 4);
        }

        Assert.True(fade.IsCompleted);
    }

    [Fact]
    public void A_second_camera_layer_on_the_same_object_is_the_first()
    {
        // Adding the component again returns the existing one, so one object never holds two
        // layers with rival final settings.
        Assert.Same(scene.Camera, scene.Camera.GameObject.AddComponent<PostProcessLayer>());
    }

    [Fact]
    public void Each_camera_layer_uses_its_own_mask()
    {
        var other = scene.Fixture.Engine.Scene.CreateObject("Camera 2").AddComponent<PostProcessLayer>();
        // A new layer has an empty mask and would take in no volume until one is set. Both volumes
        // have full weight, so a layer reading the wrong mask would show the other's intensity.
        other.VolumeLayer = LayerMask.FromLayer(6);
        scene.AddBloomVolume(1f, 10f, layer: 5);
        scene.AddBloomVolume(1f, 60f, layer: 6);

        scene.Fixture.Step(0.1);

        Assert.Equal(10f, scene.Final.Bloom.Intensity.Value);
        Assert.Equal(60f, other.FinalSettings.Bloom.Intensity.Value);
    }
}
