/*
 * Checks how the low-range colour grading effect turns a positional list of strings into values on
 * the post-process stack. Tests spawn through the fixture, step its manual clock, then assert on
 * the settings, the volume weight and the returned task. Entries 0 to 9 are duration, weight,
 * texture, contribution, temperature, tint, filter, hue shift, saturation and contrast; three
 * mixer rows of three start at 10, and lift, gamma and gain, four entries each, start at 19.
 * Tweens are linear, so expected midpoints are plain averages of start and end.
 */
using System.Numerics;
using Storyvane.Engine.Rendering;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

public sealed class ColorGradingLDRTests : IDisposable
{
    /// <summary>A request with every value away from the defaults: weight, texture, contribution, ..., gain.</summary>
    private static readonly string?[] Request =
    [
        "2", "0.8", "cool", "0.5", "20", "-10", "#FF8000", "30", "-40", "50",
        "90", "5", "-5", "10", "80", "15", "-20", "25", "70",
        "0.9", "0.8", "0.7", "0.2", "1.1", "1.2", "1.3", "-0.3", "0.6", "0.5", "0.4", "0.1",
    ];

    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so the stack starts untouched
    /// and changes made by one case cannot reach another.
    /// </summary>
    private readonly ColorGradingFixture<ColorGradingLDRProbe> f = new();

    public void Dispose() => f.Dispose();

    private ColorGradingSettings S => f.Settings;

    /// <summary>
    /// Weight zero is the point the first fade counts from. The midpoint expected in the tween
    /// test, 0.4 on the way to 0.8, depends on it.
    /// </summary>
    [Fact]
    public void Creation_puts_the_settings_into_low_range_mode_with_every_override_on_and_weight_zero()
    {
        Assert.Equal(GradingMode.LowDynamicRange, S.GradingMode.Value);
        Assert.Equal(0f, f.Volume.Weight);
        Assert.All(S.Parameters, p => Assert.True(p.OverrideState));
        Assert.Equal(5, f.Effect.GameObject.Layer);
    }

    [Fact]
    public void No_parameters_take_every_default_clear_a_held_texture_and_fade_in()
    {
        // A texture is put in place first, so the null asserted below proves that the default name
        // "None" clears the slot.
        S.LdrLut.Value = f.Texture(0);
        f.Engine.Clock.FrameDelta = 0.1;

        Task spawn = f.Spawn(null);
        ColorGradingLDRProbe e = f.Effect;

        Assert.Equal(
            (0.35f, 1f, 1f, "None", 0f, 0f, Vector4.One, 0f, 0f, 0f),
            (e.DurationValue, e.VolumeWeightValue, e.ContributionValue, e.LookUpTextureValue, e.TemperatureValue, e.TintValue, e.ColorFilterValue, e.HueShiftValue, e.SaturationValue, e.ContrastValue));
        Assert.Equal((new Vector3(100f, 0f, 0f), new Vector3(0f, 100f, 0f), new Vector3(0f, 0f, 100f)), (e.RedChannelValue, e.GreenChannelValue, e.BlueChannelValue));
        var trackball = new Vector4(1f, 1f, 1f, 0f);
        Assert.Equal((trackball, trackball, trackball), (e.LiftValue, e.GammaValue, e.GainValue));
        Assert.Null(S.LdrLut.Value);

        // Three ticks of 0.1 s reach 0.3 s, short of the default 0.35 s; the fourth reaches 0.4 s
        // and ends the fade.
        f.Engine.Engine.Tick(3);
        Assert.False(spawn.IsCompleted);
        f.Engine.Engine.Tick(1);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(1f, f.Volume.Weight);

        // The first destroy entry is the fade-out time, so two ticks of 0.1 s cover it.
        Task destroy = f.Destroy(["0.2"]);
        f.Engine.Engine.Tick(2);
        Assert.True(destroy.IsCompletedSuccessfully);
        Assert.Equal(0f, f.Volume.Weight);
    }

    /// <summary>
    /// The request lasts 2 s but the clock is not stepped, so the values can only have been written
    /// during the spawn call. Completion is requested before the spawn, which covers a token that
    /// is already complete when the wait starts.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Asap_or_completion_requested_writes_every_value_before_the_wait_returns(bool asap, bool completion)
    {
        var source = new OperationTokenSource();
        if (completion)
        {
            source.RequestCompletion();
        }

        Task spawn = f.Spawn(Request, source.Token, asap);

        Assert.True(spawn.IsCompletedSuccessfully);
        AssertStackHoldsRequest(liftW: 0.2f, gammaW: -0.3f, gainW: 0.1f);
        Assert.False(f.AnyTweenRunning);
    }

    /// <summary>
    /// One step of 1 s is half of the 2 s duration, so values sit midway between the untouched
    /// stack and the request: contribution goes from 1 to 0.5 and reads 0.75, and the red row goes
    /// from (100, 0, 0) to (90, 5, -5) and reads (95, 2.5, -2.5).
    /// </summary>
    [Fact]
    public void Every_value_tweens_through_its_own_stack_value_and_the_rows_through_the_right_mixer_weights()
    {
        Task spawn = f.Spawn(Request);
        f.Engine.Step(1);

        Assert.Equal(0.4f, f.Volume.Weight, 5);
        Assert.Equal((0.75f, 10f, -5f, 15f, -20f, 25f), (S.LdrLutContribution.Value, S.Temperature.Value, S.Tint.Value, S.HueShift.Value, S.Saturation.Value, S.Contrast.Value));
        AssertNear(new Vector4(1f, (1f + (128 / 255f)) / 2f, 0.5f, 1f), S.ColorFilter.Value);
        Assert.Equal((95f, 2.5f, -2.5f), (S.MixerRedOutRedIn.Value, S.MixerRedOutGreenIn.Value, S.MixerRedOutBlueIn.Value));
        // Lift's X, Y and Z are halfway, but W is 0 and not 0.1: a running trackball tween holds W
        // at 0, and the requested 0.2 arrives only at the end.
        AssertNear(new Vector4(0.95f, 0.9f, 0.85f, 0f), S.Lift.Value);

        f.Engine.Step(1);
        Assert.True(spawn.IsCompletedSuccessfully);
        AssertStackHoldsRequest(liftW: 0.2f, gammaW: -0.3f, gainW: 0.1f);
    }

    /// <summary>
    /// "#12345" has five digits and does not parse. The filter starts away from white in all four
    /// components, so the assert shows that the default replaces the whole vector and no old
    /// component survives.
    /// </summary>
    [Fact]
    public void A_colour_filter_that_is_not_a_colour_goes_to_the_whole_default()
    {
        S.ColorFilter.Value = new Vector4(0.2f, 0.4f, 0.6f, 0.8f);

        f.Spawn(["0", null, null, null, null, null, "#12345"]);

        Assert.Equal(Vector4.One, S.ColorFilter.Value);
    }

    /// <summary>
    /// Entries 10 to 12 form the red row. An empty entry takes the default of its own component, so
    /// "", "50", "" gives (100, 50, 0).
    /// </summary>
    [Fact]
    public void A_row_mixes_given_and_default_components()
    {
        f.Spawn(["0", null, null, null, null, null, null, null, null, null, "", "50", ""]);

        Assert.Equal(new Vector3(100f, 50f, 0f), f.Effect.RedChannelValue);
        Assert.Equal((100f, 50f, 0f), (S.MixerRedOutRedIn.Value, S.MixerRedOutGreenIn.Value, S.MixerRedOutBlueIn.Value));
    }

    /// <summary>
    /// The comparison uses squared distance: an offset of 1e-6 gives about 1e-12 and counts as
    /// equal, while 1e-4 gives about 1e-8 and starts a tween. A change of the threshold has to stay
    /// between those two for these cases to pass.
    /// </summary>
    [Theory]
    [InlineData("row", 1e-6f, false)]
    [InlineData("row", 1e-4f, true)]
    [InlineData("trackball", 1e-6f, false)]
    [InlineData("trackball", 1e-4f, true)]
    [InlineData("filter", 1e-6f, false)]
    [InlineData("filter", 1e-4f, true)]
    public void Rows_trackballs_and_the_filter_within_the_squared_distance_threshold_start_no_tween(string value, float offset, bool tweens)
    {
        // The default weight is 1, so setting it beforehand keeps the weight from starting a tween
        // of its own. The value under test is then the only one that can differ from the request.
        f.Volume.Weight = 1f;
        switch (value)
        {
            case "row":
                S.MixerGreenOutBlueIn.Value = offset;
                break;
            case "trackball":
                S.Gamma.Value = new Vector4(1f, 1f, 1f, offset);
                break;
            default:
                S.ColorFilter.Value = new Vector4(1f, 1f - offset, 1f, 1f);
                break;
        }

        Task spawn = f.Spawn(["1"]);

        Assert.Equal(!tweens, spawn.IsCompletedSuccessfully);
        Assert.Equal(tweens, f.AnyTweenRunning);
    }

    /// <summary>
    /// W follows a different path from X, Y and Z, so the cases cover the ways a change can end:
    /// written at once, run to its end, completed through the token, or completed by a second
    /// spawn. The starting W of 0.7 is neither 0 nor the requested 0.5, which makes a write to it
    /// visible.
    /// </summary>
    [Theory]
    [InlineData(19, "0", "run")]
    [InlineData(19, "2", "run")]
    [InlineData(23, "2", "run")]
    [InlineData(27, "2", "run")]
    [InlineData(19, "2", "token completion")]
    [InlineData(23, "2", "spawn over it")]
    public void A_trackball_change_ends_on_the_requested_w_whether_tweened_or_written_at_once(int first, string duration, string end)
    {
        // The array has the full 31 entries; those left null take their defaults. The index in
        // first selects the trackball: 19 is lift, 23 gamma and 27 gain.
        string?[] request = new string?[31];
        request[0] = duration;
        (request[first], request[first + 1], request[first + 2], request[first + 3]) = ("0.5", "1", "1", "0.5");
        Vector4Parameter trackball = first == 19 ? S.Lift : first == 23 ? S.Gamma : S.Gain;
        trackball.Value = new Vector4(1f, 1f, 1f, 0.7f);
        var source = new OperationTokenSource();

        Task spawn = f.Spawn(request, source.Token);
        // With a duration, W drops from 0.7 to 0 as soon as the tween starts, before any clock
        // step. With duration 0 the requested 0.5 is already there.
        Assert.Equal(duration == "0" ? 0.5f : 0f, trackball.Value.W);
        f.Engine.Step(0.5);
        switch (end)
        {
            case "token completion":
                source.RequestCompletion();
                break;
            case "spawn over it":
                f.Spawn(request);
                break;
        }

        // A frame of zero length lets a completion request take effect without moving time on. An
        // uninterrupted tween is then still at 0.5 s of 2 s, a quarter of the way from 1 to 0.5,
        // so X is 0.875.
        f.Engine.Step(0);
        Assert.Equal(end == "run" && duration != "0" ? new Vector4(0.875f, 1f, 1f, 0f) : new Vector4(0.5f, 1f, 1f, 0.5f), trackball.Value);
        f.Engine.Step(1, frames: 2);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(new Vector4(0.5f, 1f, 1f, 0.5f), trackball.Value);

        // Repeating the request shows that W really reached its requested value: a leftover
        // difference would start another tween here.
        Task again = f.Spawn(request);
        Assert.True(again.IsCompletedSuccessfully);
        Assert.False(f.AnyTweenRunning);
    }

    /// <summary>
    /// The first spawn puts "cool" in the slot, so keeping and clearing give different results:
    /// "missing" leaves index 1, while "None" and the empty string give null. The second spawn
    /// lasts 2 s, yet its texture is checked without a step because textures switch at once.
    /// </summary>
    [Theory]
    [InlineData("warm", 2)]
    [InlineData("cool", 1)]
    [InlineData("missing", 1)]
    [InlineData("None", -1)]
    [InlineData("", -1)]
    public void Look_up_texture_by_name_later_match_wins_none_clears_no_match_keeps(string name, int expectedIndex)
    {
        f.Spawn(["0", null, "cool"]);
        Assert.Same(f.Texture(1), S.LdrLut.Value);

        f.Spawn(["2", null, name]);

        Assert.Same(expectedIndex < 0 ? null : f.Texture(expectedIndex), S.LdrLut.Value);
    }

    [Fact]
    public void A_request_equal_to_the_stack_starts_no_tween_and_finishes_at_once()
    {
        f.Spawn(Request, asap: true);

        Task again = f.Spawn(Request);

        Assert.True(again.IsCompletedSuccessfully);
        Assert.False(f.AnyTweenRunning);
    }

    /// <summary>
    /// The weight is still 0.8 right after the destroy call, because the fade-out starts from the
    /// spawn's end value and no frame has run since.
    /// </summary>
    [Fact]
    public void A_destroy_while_the_spawn_runs_puts_every_value_at_its_end_first()
    {
        f.Spawn(Request);
        f.Engine.Step(0.5);

        f.Destroy(["1"]);

        AssertStackHoldsRequest(liftW: 0.2f, gammaW: -0.3f, gainW: 0.1f);
    }

    /// <summary>
    /// The second spawn finishes the first before it reads its start values. Weight therefore runs
    /// from 0.8 to 0, not from the 0.2 reached after 0.5 s, and stands at 0.4 after 1 s. Hue shift
    /// is not in the second list, so it sets off from 30 towards its default.
    /// </summary>
    [Fact]
    public void A_spawn_over_a_running_change_starts_from_that_change_s_end_values()
    {
        f.Spawn(Request);
        f.Engine.Step(0.5);

        Task second = f.Spawn(["2", "0", null, null, "0"]);

        Assert.Equal((0.8f, 20f, 30f), (f.Volume.Weight, S.Temperature.Value, S.HueShift.Value));
        f.Engine.Step(1);
        Assert.Equal((0.4f, 10f), (f.Volume.Weight, S.Temperature.Value));
        f.Engine.Step(1);
        Assert.True(second.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Tweened vectors carry float rounding, so they are compared by distance and not component by
    /// component.
    /// </summary>
    private static void AssertNear(Vector4 expected, Vector4 actual) => Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Expects the stack to hold Request exactly, apart from the trackballs, which get a small
    /// tolerance. Edit the numbers here together with that array.
    /// </summary>
    private void AssertStackHoldsRequest(float liftW, float gammaW, float gainW)
    {
        Assert.Equal((0.8f, 0.5f, 20f, -10f, 30f, -40f, 50f), (f.Volume.Weight, S.LdrLutContribution.Value, S.Temperature.Value, S.Tint.Value, S.HueShift.Value, S.Saturation.Value, S.Contrast.Value));
        Assert.Same(f.Texture(1), S.LdrLut.Value);
        // "#FF8000" has no alpha digits, so alpha is 1; the green byte 80 is 128 in decimal, hence
        // 128 / 255.
        Assert.Equal(new Vector4(1f, 128 / 255f, 0f, 1f), S.ColorFilter.Value);
        Assert.Equal(
            (90f, 5f, -5f, 10f, 80f, 15f, -20f, 25f, 70f),
            (S.MixerRedOutRedIn.Value, S.MixerRedOutGreenIn.Value, S.MixerRedOutBlueIn.Value, S.MixerGreenOutRedIn.Value, S.MixerGreenOutGreenIn.Value, S.MixerGreenOutBlueIn.Value, S.MixerBlueOutRedIn.Value, S.MixerBlueOutGreenIn.Value, S.MixerBlueOutBlueIn.Value));
        AssertNear(new Vector4(0.9f, 0.8f, 0.7f, liftW), S.Lift.Value);
        AssertNear(new Vector4(1.1f, 1.2f, 1.3f, gammaW), S.Gamma.Value);
        AssertNear(new Vector4(0.6f, 0.5f, 0.4f, gainW), S.Gain.Value);
    }

    /// <summary>
    /// Runs the effect class itself, not the probe, on the shipped template. Duration 0 avoids any
    /// clock step, and the file check catches a template entry whose texture is not on disk.
    /// </summary>
    [Theory]
    [InlineData("grade_warm")]
    [InlineData("grade_cool")]
    public void The_shipped_template_loads_on_the_effect_layer_with_its_look_up_strips(string name)
    {
        var effect = f.InstantiateShipped("ColorGradingLDR", typeof(ColorGradingLDR)).GetComponent<ColorGradingLDR>()!;

        effect.SetSpawnParameters(["0", null, name], asap: false);
        effect.AwaitSpawnAsync(default);

        Assert.Equal(5, effect.GameObject.Layer);
        Texture? texture = effect.GetComponent<PostProcessVolume>()!.Profile.GetSetting<ColorGradingSettings>()!.LdrLut.Value;
        Assert.Equal(name, texture?.Name);
        Assert.True(File.Exists(texture!.SourcePath));
    }
}
