/*
 * Checks how the bloom effect parses its parameters, tweens its volume and settings, and reacts to
 * completion, cancellation, restore and destroy. Each test spawns through the fixture, steps a
 * manual clock and compares the effect's own values with those in the settings. Spawn positions
 * start with duration, weight, intensity and threshold; colour, fast mode, dirt texture and dirt
 * intensity are the ninth to twelfth. Null or missing positions take defaults.
 */
using System.Numerics;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;

namespace Storyvane.Tests.Effects;

public sealed class BloomTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no volume, tween or clock
    /// time carries over.
    /// </summary>
    private readonly BloomFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Creation_prepares_the_settings_with_every_override_on_and_weight_zero()
    {
        Assert.Equal(0f, f.Volume.Weight);
        Assert.All(f.Settings.Parameters, p => Assert.True(p.OverrideState));
        // Enabled is not among Parameters, which is why it can stay without an override while all
        // of those have one.
        Assert.False(f.Settings.Enabled.OverrideState);
        Assert.Equal(5, f.Effect.GameObject.Layer);
    }

    [Fact]
    public void End_to_end_spawn_tweens_for_two_seconds_then_destroy_fades_out_in_one()
    {
        Task spawn = f.Spawn(["2", "0.8", "20", null, null, null, null, null, null, "True", "hard"]);

        // The flag and the texture cannot be tweened, so they are in place before the first frame,
        // while the weight is still zero.
        Assert.True(f.Settings.FastMode.Value);
        Assert.Same(f.Texture(1), f.Settings.DirtTexture.Value);
        Assert.Equal(0f, f.Volume.Weight);

        // Two frames of 0.5 s are half of the two seconds, so the weight is 0.4 of 0.8 and the
        // intensity 10 of 20.
        f.Engine.Step(0.5, frames: 2);
        Assert.Equal(0.4f, f.Volume.Weight, 5);
        Assert.Equal(10f, f.Settings.Intensity.Value, 4);
        Assert.False(spawn.IsCompleted);

        f.Engine.Step(0.5, frames: 2);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(0.8f, f.Volume.Weight);
        Assert.Equal(20f, f.Settings.Intensity.Value);

        Task destroy = f.Destroy(["1"]);
        f.Engine.Step(0.5);
        Assert.Equal(0.4f, f.Volume.Weight, 5);
        f.Engine.Step(0.5);
        Assert.True(destroy.IsCompletedSuccessfully);
        Assert.Equal(0f, f.Volume.Weight);
        // The fade-out touches the weight only; the intensity stays at its spawned value.
        Assert.Equal(20f, f.Settings.Intensity.Value);
    }

    [Fact]
    public void No_parameters_take_every_default_and_fade_in_over_the_default_duration()
    {
        // Frames of 0.1 s leave the default 0.35 s unfinished after three ticks (0.3 s) and
        // finished after the fourth (0.4 s).
        f.Engine.Clock.FrameDelta = 0.1;
        Task spawn = f.Spawn(null);
        BloomProbe e = f.Effect;

        Assert.Equal(
            (0.35f, 1f, 10f, 1f, 0.5f, 65472f, 7f, 0f, Vector4.One, false, "", 0f),
            (e.DurationValue, e.VolumeWeightValue, e.IntensityValue, e.ThresholdValue, e.SoftKneeValue, e.ClampValue, e.DiffusionValue, e.AnamorphicRatioValue, e.ColorValue, e.FastModeValue, e.DirtTextureValue, e.DirtIntensityValue));

        f.Engine.Engine.Tick(3);
        Assert.False(spawn.IsCompleted);
        f.Engine.Engine.Tick(1);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(1f, f.Volume.Weight);
        Assert.Equal(10f, f.Settings.Intensity.Value);
    }

    /// <summary>
    /// A negative duration loses its sign, Unicode white space around the number is ignored and an
    /// exponent is accepted. A decimal comma, other text, an empty string or null gives the default
    /// of 0.35.
    /// </summary>
    [Theory]
    [InlineData("-2", 2f)]
    [InlineData(" 2.5 ", 2.5f)]
    [InlineData("\u20032.5\u2028", 2.5f)]
    [InlineData("2e-1", 0.2f)]
    [InlineData("1,5", 0.35f)]
    [InlineData("abc", 0.35f)]
    [InlineData("", 0.35f)]
    [InlineData(null, 0.35f)]
    public void Duration_rule(string? text, float expected)
    {
        f.Effect.SetSpawnParameters([text], asap: false);
        Assert.Equal(expected, f.Effect.DurationValue);

        // With asap the duration is zero whatever the text says.
        f.Effect.SetSpawnParameters([text], asap: true);
        Assert.Equal(0f, f.Effect.DurationValue);
    }

    [Fact]
    public void Asap_writes_every_value_before_the_wait_returns()
    {
        // The duration of 5 s has no effect under asap, so all values can be checked without a
        // clock step.
        Task spawn = f.Spawn(["5", "0.6", "3", "0.2", null, null, null, null, "#00FF00", "false", "soft", "4"], asap: true);

        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(
            (0.6f, 3f, 0.2f, new Vector4(0, 1, 0, 1), 4f),
            (f.Volume.Weight, f.Settings.Intensity.Value, f.Settings.Threshold.Value, f.Settings.Color.Value, f.Settings.DirtIntensity.Value));
        // Two textures are called "soft"; the later one in the list is used.
        Assert.Same(f.Texture(2), f.Settings.DirtTexture.Value);
    }

    /// <summary>
    /// Letter case and surrounding white space do not matter, and null means false.
    /// </summary>
    [Theory]
    [InlineData("False", false)]
    [InlineData("false", false)]
    [InlineData(" TRUE ", true)]
    [InlineData("\u2003True\u2028", true)]
    [InlineData(null, false)]
    public void Fast_mode_is_a_strict_flag(string? text, bool expected)
    {
        Task spawn = f.Spawn(["1", null, null, null, null, null, null, null, null, text]);

        Assert.Equal(expected, f.Effect.FastModeValue);
        Assert.Equal(expected, f.Settings.FastMode.Value);
        // The one-second wait is still open, so the flag was written at the start and not at the
        // end.
        Assert.False(spawn.IsCompleted);
    }

    /// <summary>
    /// Unlike a number, a flag has no fallback for unreadable text: even an empty string or "1"
    /// throws.
    /// </summary>
    [Theory]
    [InlineData("yes")]
    [InlineData("")]
    [InlineData("1")]
    public void A_bad_strict_flag_fails_after_earlier_positions_were_written_and_before_later_ones(string text)
    {
        // Gives the dirt texture and its intensity known values, so the check can show that the
        // failed call never reached them.
        f.Effect.SetSpawnParameters(["1", null, null, null, null, null, null, null, null, null, "hard", "9"], asap: false);

        Assert.Throws<FormatException>(() => f.Effect.SetSpawnParameters(["3", "0.5", "42", null, null, null, null, null, "#FF0000", text, "soft", "1"], asap: false));

        // Positions are stored one after another and not rolled back. Those before the flag hold
        // the new values, and those after it still hold the earlier ones.
        Assert.Equal((3f, 0.5f, 42f, new Vector4(1, 0, 0, 1)), (f.Effect.DurationValue, f.Effect.VolumeWeightValue, f.Effect.IntensityValue, f.Effect.ColorValue));
        Assert.Equal(("hard", 9f), (f.Effect.DirtTextureValue, f.Effect.DirtIntensityValue));
    }

    /// <summary>
    /// Eight digits include alpha: 80 in hexadecimal is 128, so alpha becomes 128/255. Unreadable
    /// or empty text gives opaque white as a whole, not channel by channel.
    /// </summary>
    [Theory]
    [InlineData("#00FF00", 0f, 1f, 0f, 1f)]
    [InlineData("#00FF0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("not a colour", 1f, 1f, 1f, 1f)]
    [InlineData("", 1f, 1f, 1f, 1f)]
    public void Colour_position_tweens_to_the_colour_or_the_whole_default(string text, float r, float g, float b, float a)
    {
        // Grey differs from every expected colour, so each case needs a real tween to pass.
        f.Settings.Color.Value = new Vector4(0.5f, 0.5f, 0.5f, 0.5f);
        Task spawn = f.Spawn(["1", null, null, null, null, null, null, null, text]);

        f.Engine.Step(1);

        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(new Vector4(r, g, b, a), f.Settings.Color.Value);
    }

    /// <summary>
    /// The float really differs from 1, so an exact comparison would start a tween and end on
    /// white. Keeping the held value shows that the comparison has a tolerance.
    /// </summary>
    [Fact]
    public void A_colour_one_millionth_away_counts_as_equal_and_starts_no_tween()
    {
        var held = new Vector4(1f, 1f, 1f - 1e-6f, 1f);
        f.Settings.Color.Value = held;

        f.Spawn(["1"]);
        f.Engine.Step(1);

        Assert.Equal(held, f.Settings.Color.Value);
    }

    [Fact]
    public void A_request_equal_to_the_stack_starts_no_tween_and_finishes_at_once()
    {
        string?[] request = ["2", "0.7", "12", "0.9", "0.4", "100", "5", "0.1", "#102030", "True", "soft", "2"];
        f.Spawn(request, asap: true);

        // Sent without asap and with a duration of 2 s, yet nothing differs from the current
        // values, so there is nothing to wait for and no frame callback is left.
        Task again = f.Spawn(request);

        Assert.True(again.IsCompletedSuccessfully);
        Assert.Equal(0, f.Engine.Engine.Scheduler.FrameCallbackCount);
    }

    [Fact]
    public void Completion_requested_before_the_wait_writes_everything_at_once()
    {
        var source = new OperationTokenSource();
        // The token already asks for completion when the wait begins, so the ten seconds are
        // skipped without a single frame.
        source.RequestCompletion();

        Task spawn = f.Spawn(["10", "0.8", "20"], source.Token);

        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal((0.8f, 20f), (f.Volume.Weight, f.Settings.Intensity.Value));
    }

    [Fact]
    public void Completion_requested_during_the_wait_jumps_to_the_end_and_finishes_normally()
    {
        var source = new OperationTokenSource();
        Task spawn = f.Spawn(["10", "0.8", "20"], source.Token);
        f.Engine.Step(0.5);

        source.RequestCompletion();
        // One frame passes after the request before the result is checked; ten seconds would
        // otherwise need twenty frames.
        f.Engine.Step(0.5);

        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal((0.8f, 20f), (f.Volume.Weight, f.Settings.Intensity.Value));
    }

    [Fact]
    public void Cancellation_during_the_wait_fails_it_and_leaves_values_where_they_were()
    {
        var source = new OperationTokenSource();
        Task spawn = f.Spawn(["2", "0.8", "20"], source.Token);
        f.Engine.Step(0.5);

        source.Cancel();
        // This frame would have moved the values on if the tween were still running.
        f.Engine.Step(0.5);

        Assert.True(spawn.IsCompleted);
        // GetResult rethrows the task's own exception, where Wait would wrap it in an
        // AggregateException.
        Assert.Throws<AsyncOperationCanceledException>(() => spawn.GetAwaiter().GetResult());
        // Only the first 0.5 s of 2 s counted: a quarter of 0.8 is 0.2, and a quarter of 20 is 5.
        Assert.Equal(0.2f, f.Volume.Weight, 5);
        Assert.Equal(5f, f.Settings.Intensity.Value, 4);
    }

    [Fact]
    public void A_destroy_while_the_spawn_runs_completes_it_then_fades_from_the_target()
    {
        Task spawn = f.Spawn(["2", "0.8", "20"]);
        f.Engine.Step(0.5);

        Task destroy = f.Destroy(["1"]);
        // The spawn's end values are there as soon as Destroy returns, before any frame. The fade
        // therefore starts from 0.8 and not from the 0.2 reached so far.
        Assert.Equal((0.8f, 20f), (f.Volume.Weight, f.Settings.Intensity.Value));

        f.Engine.Step(0.5);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(0.4f, f.Volume.Weight, 5);

        f.Engine.Step(0.5);
        Assert.True(destroy.IsCompletedSuccessfully);
        Assert.Equal(0f, f.Volume.Weight);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    public void A_fade_out_of_zero_or_less_is_instant(string text)
    {
        f.Spawn(["1", "0.8"], asap: true);

        Task destroy = f.Destroy([text]);

        Assert.True(destroy.IsCompletedSuccessfully);
        Assert.Equal(0f, f.Volume.Weight);
        // The fade-out duration keeps its sign, unlike the spawn duration, so "-1" is stored as -1
        // and still ends at once.
        Assert.Equal(float.Parse(text, System.Globalization.CultureInfo.InvariantCulture), f.Effect.FadeOutDurationValue);
    }

    /// <summary>
    /// Nothing was spawned, so the weight is already zero, but the wait lasts the full second
    /// instead of ending early as an unchanged spawn does.
    /// </summary>
    [Fact]
    public void A_destroy_at_weight_zero_still_waits_the_whole_fade_out()
    {
        Task destroy = f.Destroy(["1"]);

        f.Engine.Step(0.5);
        Assert.False(destroy.IsCompleted);
        f.Engine.Step(0.5);
        Assert.True(destroy.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The index -1 stands for no match. The texture set by the first spawn, "hard" at index 1,
    /// must then remain.
    /// </summary>
    [Theory]
    [InlineData("soft", 2)]
    [InlineData("hard", 1)]
    [InlineData("missing", -1)]
    public void Dirt_texture_by_name_later_match_wins_and_no_match_changes_nothing(string name, int expectedIndex)
    {
        f.Spawn(["0", null, null, null, null, null, null, null, null, null, "hard"]);

        f.Spawn(["0", null, null, null, null, null, null, null, null, null, name]);

        Assert.Same(f.Texture(expectedIndex < 0 ? 1 : expectedIndex), f.Settings.DirtTexture.Value);
    }

    /// <summary>
    /// "None", an empty string and a missing value remove the texture, while an unknown name leaves
    /// it in place.
    /// </summary>
    [Theory]
    [InlineData("None")]
    [InlineData("")]
    [InlineData(null)]
    public void None_empty_or_default_clears_a_set_dirt_texture(string? name)
    {
        f.Spawn(["0", null, null, null, null, null, null, null, null, null, "hard"]);

        f.Spawn(["0", null, null, null, null, null, null, null, null, null, name]);

        Assert.Null(f.Settings.DirtTexture.Value);
    }

    /// <summary>
    /// Starts from a profile without a texture, so the write is shown to work without an earlier
    /// one to replace.
    /// </summary>
    [Fact]
    public void A_dirt_texture_is_applied_on_a_fresh_profile()
    {
        Assert.Null(f.Settings.DirtTexture.Value);

        f.Spawn(["0", null, null, null, null, null, null, null, null, null, "hard"]);

        Assert.Same(f.Texture(1), f.Settings.DirtTexture.Value);
    }

    [Fact]
    public void A_restore_writes_every_value_at_once_over_a_running_spawn()
    {
        f.Spawn(["5", "0.3", "2"]);
        f.Engine.Step(0.5);

        // The first spawn still has 4.5 s to run. The restore takes over without a frame in
        // between, and its own duration of 4 s is ignored because of asap.
        Task restore = f.Spawn(["4", "0.9", "30", null, null, null, null, null, "#0000FF"], OperationToken.Empty, asap: true);

        Assert.True(restore.IsCompletedSuccessfully);
        Assert.Equal((0.9f, 30f, new Vector4(0, 0, 1, 1)), (f.Volume.Weight, f.Settings.Intensity.Value, f.Settings.Color.Value));
    }

    [Fact]
    public void Two_bloom_objects_keep_their_own_volumes_tweeners_and_settings()
    {
        BloomProbe other = f.Spawn();
        var otherVolume = other.GetComponent<PostProcessVolume>()!;

        Task first = f.Spawn(["1", "0.5", "20"]);
        Task second = f.Spawn(["2", "1", "40"], effect: other);
        // After one second the first effect is done at 0.5 and 20, and the second is halfway to 1
        // and 40. The numbers agree, so the task states and the separate settings objects tell the
        // two apart.
        f.Engine.Step(0.5, frames: 2);

        Assert.True(first.IsCompletedSuccessfully);
        Assert.False(second.IsCompleted);
        Assert.Equal((0.5f, 20f), (f.Volume.Weight, f.Settings.Intensity.Value));
        Assert.Equal((0.5f, 20f), (otherVolume.Weight, otherVolume.Profile.GetSetting<BloomSettings>()!.Intensity.Value));
        Assert.NotSame(f.Settings, otherVolume.Profile.GetSetting<BloomSettings>());
    }
}
