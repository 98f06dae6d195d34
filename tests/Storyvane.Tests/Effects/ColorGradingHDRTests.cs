/*
 * Checks the high-dynamic-range colour-grading effect, whose parameter list has two layouts chosen
 * by the tonemapper name in position 2. "Custom" puts six tone-curve values before the grading
 * values; other modes go straight to the grading values. The tonemapper switches as soon as a
 * spawn starts, while the weight, the grading values and, for the custom tonemapper, the curve are
 * tweened over the duration. The tests compare the properties the effect parsed, read through the
 * probe, with the settings it then drives, and step the manual clock in between.
 */
using System.Numerics;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

public sealed class ColorGradingHDRTests : IDisposable
{
    /// <summary>The tone curve of a custom request: toe strength, toe length, shoulder strength, shoulder length, shoulder angle, gamma.</summary>
    private static readonly string?[] Curve = ["0.3", "0.7", "2", "3", "0.4", "1.8"];

    /// <summary>Everything after the tone curve: temperature, tint, post-exposure, filter, hue, saturation, contrast, rows, trackballs.</summary>
    private static readonly string?[] Grading =
    [
        "20", "-10", "1.5", "#FF8000", "30", "-40", "50",
        "90", "5", "-5", "10", "80", "15", "-20", "25", "70",
        "0.9", "0.8", "0.7", "0.2", "1.1", "1.2", "1.3", "-0.3", "0.6", "0.5", "0.4", "0.1",
    ];

    /// <summary>
    /// This effect has no look-up texture list, so the template is written with empty fields.
    /// </summary>
    private readonly ColorGradingFixture<ColorGradingHDRProbe> f = new(withTextures: false);

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up through the volume's profile on each use, so it shows the live settings and not
    /// the effect's parsed properties.
    /// </summary>
    private ColorGradingSettings S => f.Settings;

    [Fact]
    public void Creation_takes_the_profile_s_settings_into_high_range_mode_with_every_override_on_and_weight_zero()
    {
        // The object is built by hand and not taken from the fixture, because the volume must
        // already hold settings in another mode when the effect is added. The effect has to reuse
        // that same instance and change its mode.
        GameObject gameObject = f.Engine.Engine.Scene.CreateObject("Grade");
        PostProcessVolume volume = gameObject.AddComponent<PostProcessVolume>();
        ColorGradingSettings held = volume.Profile.AddSettings<ColorGradingSettings>();
        held.GradingMode.Value = GradingMode.External;

        gameObject.AddComponent<ColorGradingHDRProbe>();

        Assert.Same(held, volume.Profile.GetSetting<ColorGradingSettings>());
        Assert.Equal(GradingMode.HighDynamicRange, held.GradingMode.Value);
        Assert.Equal(0f, volume.Weight);
        Assert.All(held.Parameters, p => Assert.True(p.OverrideState));
    }

    /// <summary>
    /// The curve properties stay at 0 because the plain layout never reads them, and the curve
    /// settings keep the planted values because only the custom tonemapper drives them. The channel
    /// rows default to 100 on the diagonal, which passes each colour channel through unchanged.
    /// </summary>
    [Fact]
    public void No_parameters_take_every_default_switch_the_tonemapper_at_once_and_leave_the_curve_alone()
    {
        S.Tonemapper.Value = Tonemapper.ACES;
        SetCurve(0.2f, 0.1f, 2f, 3f, 0.4f, 2f);
        f.Engine.Clock.FrameDelta = 0.1;

        Task spawn = f.Spawn(null);
        ColorGradingHDRProbe e = f.Effect;

        Assert.Equal(
            (0.35f, 1f, "None", 0f, 0f, 0f, 0f, 0f, 0f),
            (e.DurationValue, e.VolumeWeightValue, e.TonemapperModeValue, e.ToeStrengthValue, e.ToeLengthValue, e.ShoulderStrengthValue, e.ShoulderLengthValue, e.ShoulderAngleValue, e.ToneGammaValue));
        Assert.Equal((0f, 0f, 0f, Vector4.One, 0f, 0f, 0f), (e.TemperatureValue, e.TintValue, e.PostExposureValue, e.ColorFilterValue, e.HueShiftValue, e.SaturationValue, e.ContrastValue));
        Assert.Equal((new Vector3(100f, 0f, 0f), new Vector3(0f, 100f, 0f), new Vector3(0f, 0f, 100f)), (e.RedChannelValue, e.GreenChannelValue, e.BlueChannelValue));
        var trackball = new Vector4(1f, 1f, 1f, 0f);
        Assert.Equal((trackball, trackball, trackball), (e.LiftValue, e.GammaValue, e.GainValue));
        Assert.Equal(Tonemapper.None, S.Tonemapper.Value);

        f.Engine.Engine.Tick(3);
        Assert.False(spawn.IsCompleted);
        f.Engine.Engine.Tick(1);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(1f, f.Volume.Weight);
        AssertCurve(0.2f, 0.1f, 2f, 3f, 0.4f, 2f);

        // Two ticks of the 0.1 s frame set above cover the 0.2 s fade-out.
        Task destroy = f.Destroy(["0.2"]);
        f.Engine.Engine.Tick(2);
        Assert.True(destroy.IsCompletedSuccessfully);
        Assert.Equal(0f, f.Volume.Weight);
    }

    /// <summary>
    /// Choosing "Custom" without curve values still reads the curve positions, so their defaults,
    /// not 0, become the targets. Halfway through the 2 s, toe length is midway from 0.1 to 0.5 at
    /// 0.3, and gamma midway from 2 to 1 at 1.5.
    /// </summary>
    [Fact]
    public void Custom_with_nothing_after_it_tweens_the_curve_to_its_defaults()
    {
        SetCurve(0.2f, 0.1f, 2f, 3f, 0.4f, 2f);

        Task spawn = f.Spawn(["2", null, "Custom"]);

        Assert.Equal(Tonemapper.Custom, S.Tonemapper.Value);
        Assert.Equal((0f, 0.5f, 0f, 0.5f, 0f, 1f), (f.Effect.ToeStrengthValue, f.Effect.ToeLengthValue, f.Effect.ShoulderStrengthValue, f.Effect.ShoulderLengthValue, f.Effect.ShoulderAngleValue, f.Effect.ToneGammaValue));
        f.Engine.Step(1);
        Assert.Equal(0.3f, S.ToneCurveToeLength.Value, 5);
        Assert.Equal(1.5f, S.ToneCurveGamma.Value, 5);
        f.Engine.Step(1);
        Assert.True(spawn.IsCompletedSuccessfully);
        AssertCurve(0f, 0.5f, 0f, 0.5f, 0f, 1f);
    }

    [Theory]
    [InlineData("Custom", Tonemapper.Custom)]
    [InlineData("ACES", Tonemapper.ACES)]
    [InlineData("Neutral", Tonemapper.Neutral)]
    public void The_custom_layout_reads_the_curve_first_and_the_plain_layout_does_not(string mode, Tonemapper expected)
    {
        // The grading values start at position 9 when the curve is spliced in and at position 3
        // when it is not; the same results are expected from both.
        string?[] request = ["0", "0.8", mode, .. mode == "Custom" ? Curve : [], .. Grading];

        Task spawn = f.Spawn(request);

        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(expected, S.Tonemapper.Value);
        Assert.Equal((0.8f, 20f, -10f, 1.5f, 30f, -40f, 50f), (f.Volume.Weight, S.Temperature.Value, S.Tint.Value, S.PostExposure.Value, S.HueShift.Value, S.Saturation.Value, S.Contrast.Value));
        Assert.Equal(new Vector4(1f, 128 / 255f, 0f, 1f), S.ColorFilter.Value);
        Assert.Equal(
            (90f, 5f, -5f, 10f, 80f, 15f, -20f, 25f, 70f),
            (S.MixerRedOutRedIn.Value, S.MixerRedOutGreenIn.Value, S.MixerRedOutBlueIn.Value, S.MixerGreenOutRedIn.Value, S.MixerGreenOutGreenIn.Value, S.MixerGreenOutBlueIn.Value, S.MixerBlueOutRedIn.Value, S.MixerBlueOutGreenIn.Value, S.MixerBlueOutBlueIn.Value));
        Assert.Equal((new Vector4(0.9f, 0.8f, 0.7f, 0.2f), new Vector4(1.1f, 1.2f, 1.3f, -0.3f), new Vector4(0.6f, 0.5f, 0.4f, 0.1f)), (S.Lift.Value, S.Gamma.Value, S.Gain.Value));
        if (mode == "Custom")
        {
            AssertCurve(0.3f, 0.7f, 2f, 3f, 0.4f, 1.8f);
        }
        else
        {
            // Nothing wrote the curve in this case, so these are the values fresh settings start
            // with.
            AssertCurve(0f, 0.5f, 0f, 0.5f, 0f, 1f);
        }
    }

    /// <summary>
    /// After the three leading positions, custom has six curve values, so position 9 is the first
    /// grading value. Without them it is the seventh, the contrast. The null entries fall back to
    /// defaults, which is why the second spawn brings the temperature back to 0.
    /// </summary>
    [Fact]
    public void Position_nine_is_the_temperature_for_custom_and_the_contrast_otherwise()
    {
        f.Spawn(["0", null, "Custom", null, null, null, null, null, null, "42"]);
        Assert.Equal((42f, 0f), (f.Effect.TemperatureValue, f.Effect.ContrastValue));

        f.Spawn(["0", null, "ACES", null, null, null, null, null, null, "42"]);
        Assert.Equal((0f, 42f), (f.Effect.TemperatureValue, f.Effect.ContrastValue));
    }

    [Fact]
    public void ACES_after_custom_switches_at_once_and_keeps_the_curve_the_custom_spawn_left()
    {
        f.Spawn(["0", null, "Custom", .. Curve]);

        // Before the first frame only the tonemapper has changed; the temperature needs both 1 s
        // frames to reach 30.
        Task spawn = f.Spawn(["2", null, "ACES", "30"]);

        Assert.Equal(Tonemapper.ACES, S.Tonemapper.Value);
        Assert.Equal(0f, S.Temperature.Value);
        f.Engine.Step(1, frames: 2);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(30f, S.Temperature.Value);
        AssertCurve(0.3f, 0.7f, 2f, 3f, 0.4f, 1.8f);
    }

    /// <summary>
    /// The enum parser accepts a number and surrounding spaces, so these texts do select the custom
    /// tonemapper, but the layout is chosen by an exact match with "Custom". Position 3 is
    /// therefore the temperature, and the curve is driven to properties nothing has set, all 0.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData(" Custom")]
    [InlineData("Custom ")]
    public void A_custom_mode_not_spelt_exactly_reads_the_plain_layout_and_drives_the_curve_to_the_unchanged_properties(string mode)
    {
        f.Spawn(["0", null, mode, "30"]);

        Assert.Equal(Tonemapper.Custom, S.Tonemapper.Value);
        Assert.Equal(30f, S.Temperature.Value);
        AssertCurve(0f, 0f, 0f, 0f, 0f, 0f);
    }

    /// <summary>
    /// The weight tween starts before the mode is parsed, and the other changes come after it. The
    /// error therefore arrives in the returned task and not as a throw from the call, the weight
    /// still travels to 0.6 on later frames, and the tonemapper and grading values stay as they
    /// were.
    /// </summary>
    [Theory]
    [InlineData("custom")]
    [InlineData("aces")]
    [InlineData("")]
    [InlineData("Sepia")]
    public void A_mode_that_names_no_tonemapper_fails_the_wait_after_the_weight_change_started(string mode)
    {
        S.Tonemapper.Value = Tonemapper.Neutral;

        Task spawn = f.Spawn(["1", "0.6", mode, "30", "20", "2"]);

        Assert.True(spawn.IsFaulted);
        Assert.IsType<ArgumentException>(spawn.Exception!.InnerException);
        f.Engine.Step(0.5, frames: 2);
        Assert.Equal((0.6f, Tonemapper.Neutral), (f.Volume.Weight, S.Tonemapper.Value));
        Assert.Equal((0f, 0f, 0f), (S.Temperature.Value, S.Tint.Value, S.PostExposure.Value));
    }

    /// <summary>
    /// The intermediate steps carry only x, y and z, so w reads 0 at half time even though the
    /// targets are 0.2, -0.3 and 0.1; the final write sets the whole vector.
    /// </summary>
    [Fact]
    public void A_trackball_tween_writes_w_zero_on_the_way_and_ends_on_the_requested_w()
    {
        Task spawn = f.Spawn(["1", null, "None", .. Grading]);
        f.Engine.Step(0.5);
        Assert.Equal((0f, 0f, 0f), (S.Lift.Value.W, S.Gamma.Value.W, S.Gain.Value.W));
        f.Engine.Step(0.5);

        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal((0.2f, -0.3f, 0.1f), (S.Lift.Value.W, S.Gamma.Value.W, S.Gain.Value.W));
    }

    [Fact]
    public void A_destroy_while_the_spawn_runs_puts_every_value_at_its_end_first()
    {
        f.Spawn(["2", "0.8", "Custom", .. Curve, .. Grading]);
        f.Engine.Step(0.5);

        // Only a quarter of the 2 s has passed and no frame follows, so the end values below come
        // from the destroy completing the running tweens.
        f.Destroy(["1"]);

        Assert.Equal((0.8f, 20f, -10f, 1.5f, 30f, -40f, 50f), (f.Volume.Weight, S.Temperature.Value, S.Tint.Value, S.PostExposure.Value, S.HueShift.Value, S.Saturation.Value, S.Contrast.Value));
        Assert.Equal(new Vector4(1f, 128 / 255f, 0f, 1f), S.ColorFilter.Value);
        Assert.Equal((90f, 80f, 70f), (S.MixerRedOutRedIn.Value, S.MixerGreenOutGreenIn.Value, S.MixerBlueOutBlueIn.Value));
        // Compared by distance, so a rounding difference below 0.00001 is accepted here, unlike in
        // the exact comparisons around it.
        Assert.True(Vector4.Distance(new Vector4(0.6f, 0.5f, 0.4f, 0.1f), S.Gain.Value) < 1e-5f);
        AssertCurve(0.3f, 0.7f, 2f, 3f, 0.4f, 1.8f);
    }

    /// <summary>
    /// Writes straight to the settings, past the effect, to give a test a known starting curve. The
    /// argument order matches the custom layout: toe strength, toe length, shoulder strength,
    /// shoulder length, shoulder angle, gamma.
    /// </summary>
    private void SetCurve(float toeStrength, float toeLength, float shoulderStrength, float shoulderLength, float shoulderAngle, float gamma) =>
        (S.ToneCurveToeStrength.Value, S.ToneCurveToeLength.Value, S.ToneCurveShoulderStrength.Value, S.ToneCurveShoulderLength.Value, S.ToneCurveShoulderAngle.Value, S.ToneCurveGamma.Value) =
        (toeStrength, toeLength, shoulderStrength, shoulderLength, shoulderAngle, gamma);

    /// <summary>
    /// Compares the six curve settings exactly, as one tuple, so a failure prints the whole curve.
    /// </summary>
    private void AssertCurve(float toeStrength, float toeLength, float shoulderStrength, float shoulderLength, float shoulderAngle, float gamma) => Assert.Equal(
        (toeStrength, toeLength, shoulderStrength, shoulderLength, shoulderAngle, gamma),
        (S.ToneCurveToeStrength.Value, S.ToneCurveToeLength.Value, S.ToneCurveShoulderStrength.Value, S.ToneCurveShoulderLength.Value, S.ToneCurveShoulderAngle.Value, S.ToneCurveGamma.Value));

    [Fact]
    public void The_shipped_template_loads_on_the_effect_layer_in_high_range_mode()
    {
        var effect = f.InstantiateShipped("ColorGradingHDR", typeof(ColorGradingHDR)).GetComponent<ColorGradingHDR>()!;

        // With asap set, the default 0.35 s is skipped and the wait is over without a clock step;
        // null parameters leave the tonemapper at None.
        effect.SetSpawnParameters(null, asap: true);
        Task spawn = effect.AwaitSpawnAsync(default);

        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(5, effect.GameObject.Layer);
        ColorGradingSettings settings = effect.GetComponent<PostProcessVolume>()!.Profile.GetSetting<ColorGradingSettings>()!;
        Assert.Equal((GradingMode.HighDynamicRange, Tonemapper.None), (settings.GradingMode.Value, settings.Tonemapper.Value));
    }
}
