/*
 * Tests the vignette effect through a fixture that spawns it, steps a clock by hand and exposes
 * the effect's parsed values beside the settings they are written to. A spawn takes a positional
 * string list: duration, weight, mode, colour, then positions 4 and 6, which mean centre x and
 * intensity to a classic change but mask and opacity to a masked one. The tests therefore compare
 * two layers, what the effect parsed and what reached the settings. Duration 0 finishes inside the
 * spawn call, while longer ones need steps and are checked part way.
 */
using System.Numerics;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

public sealed class VignetteTests : IDisposable
{
    /// <summary>
    /// The parsed form of "#FF0000", the colour most spawns here ask for.
    /// </summary>
    private static readonly Vector4 Red = new(1, 0, 0, 1);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the settings a case
    /// overwrites do not leak into the next one.
    /// </summary>
    private readonly VignetteFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void No_parameters_take_every_default_run_the_masked_change_and_clear_a_set_mask()
    {
        // With a default duration of 0.35 s, frames of 0.1 s reach 0.3 s after three ticks and
        // pass the end on the fourth.
        f.Engine.Clock.FrameDelta = 0.1;
        // A mask is set beforehand so that the later null shows the spawn cleared it, rather than
        // that it was never there.
        f.Settings.Mask.Value = f.Texture(1);
        Task spawn = f.Spawn(null);
        VignetteProbe e = f.Effect;

        Assert.Equal(
            (0.35f, 1f, "Masked", new Vector4(0, 0, 0, 1), new Vector2(0.5f, 0.5f), 0f, 0.2f, 1f, false, "", 1f),
            (e.DurationValue, e.VolumeWeightValue, e.ModeValue, e.ColorValue, e.CenterValue, e.IntensityValue, e.SmoothnessValue, e.RoundnessValue, e.RoundedValue, e.MaskValue, e.OpacityValue));
        // No tick has run yet, so mode and mask have to be written as the change starts and not
        // when it ends.
        Assert.Equal(VignetteMode.Masked, f.Settings.Mode.Value);
        Assert.Null(f.Settings.Mask.Value);

        f.Engine.Engine.Tick(3);
        Assert.False(spawn.IsCompleted);
        f.Engine.Engine.Tick(1);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(1f, f.Volume.Weight);
    }

    [Theory]
    [InlineData("Classic", VignetteMode.Classic)]
    [InlineData("Masked", VignetteMode.Masked)]
    [InlineData(" Masked", VignetteMode.Masked)]
    [InlineData("\u2003Classic\u2028", VignetteMode.Classic)]
    [InlineData("0", VignetteMode.Classic)]
    [InlineData("1", VignetteMode.Masked)]
    public void The_mode_name_chooses_the_change(string mode, VignetteMode expected)
    {
        // 7 is neither of the two modes, so the assertion on the mode can only pass if the spawn
        // wrote it.
        f.Settings.Mode.Value = (VignetteMode)7;
        // One list serves both modes: "bars" is a mask name to the masked change and an unusable
        // centre x to the classic one, and "0.4" lands in opacity or intensity. Duration 0 lets
        // the task finish without a step.
        Task spawn = f.Spawn(["0", "0.8", mode, "#FF0000", "bars", null, "0.4"]);

        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(expected, f.Settings.Mode.Value);
        Assert.Equal((0.8f, Red), (f.Volume.Weight, f.Settings.Color.Value));
        // Whichever of intensity and opacity the chosen mode does not own keeps its starting
        // value, 0 for intensity and 1 for opacity.
        Assert.Equal(expected == VignetteMode.Classic ? 0.4f : 0f, f.Settings.Intensity.Value);
        Assert.Equal(expected == VignetteMode.Masked ? 0.4f : 1f, f.Settings.Opacity.Value);
        Assert.Same(expected == VignetteMode.Masked ? f.Texture(1) : null, f.Settings.Mask.Value);
    }

    [Theory]
    [InlineData("classic")]
    [InlineData("MASKED")]
    [InlineData("Round")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("7")]
    public void A_mode_name_that_names_no_mode_fails_the_spawn_with_an_argument_failure_and_changes_nothing(string mode)
    {
        f.Settings.Mode.Value = (VignetteMode)7;
        Task spawn = f.Spawn(["0", "0.8", mode, "#FF0000", "bars", null, "0.4"]);

        // The failure arrives in the returned task. Spawn itself does not throw.
        Assert.True(spawn.IsFaulted);
        ArgumentException failure = Assert.IsAssignableFrom<ArgumentException>(spawn.Exception!.InnerException);
        // The message must quote the text as it was given, so the blank case has to show its three
        // spaces untrimmed.
        Assert.Contains($"'{mode}'", failure.Message, StringComparison.Ordinal);
        // With duration 0 a weight change would already have reached 0.8, so a weight of 0 shows
        // that the mode is checked before anything starts.
        Assert.Equal(((VignetteMode)7, 0f), (f.Settings.Mode.Value, f.Volume.Weight));
        Assert.Equal((new Vector4(0, 0, 0, 1), 0f, 1f), (f.Settings.Color.Value, f.Settings.Intensity.Value, f.Settings.Opacity.Value));
        Assert.Null(f.Settings.Mask.Value);
    }

    [Fact]
    public void A_classic_spawn_reads_positions_4_and_6_also_as_mask_and_opacity_which_stay_off_the_stack()
    {
        // Position 4 is "0.3" and position 6 is "0.6". Both also parse as a mask name and an
        // opacity, which the effect keeps but a classic change does not write.
        Task spawn = f.Spawn(["0", "1", "Classic", null, "0.3", "0.7", "0.6", "0.5", "0.4", "true"]);

        VignetteProbe e = f.Effect;
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(("0.3", 0.6f), (e.MaskValue, e.OpacityValue));
        Assert.Equal(
            (new Vector2(0.3f, 0.7f), 0.6f, 0.5f, 0.4f, true),
            (f.Settings.Center.Value, f.Settings.Intensity.Value, f.Settings.Smoothness.Value, f.Settings.Roundness.Value, f.Settings.Rounded.Value));
        // The starting values, no mask and opacity 1, are still in the settings although the
        // effect holds "0.3" and 0.6.
        Assert.Equal((null, 1f), (f.Settings.Mask.Value, f.Settings.Opacity.Value));
    }

    [Fact]
    public void A_masked_spawn_reads_positions_4_and_6_also_as_centre_x_and_intensity_which_stay_off_the_stack()
    {
        // 0.9 differs from both the starting intensity of 0 and the 0.6 in the list, so an
        // unwanted write of either kind would show.
        f.Settings.Intensity.Value = 0.9f;
        Task spawn = f.Spawn(["0", "1", "Masked", null, "oval", "0.25", "0.6", "0.5", "0.4", "true"]);

        VignetteProbe e = f.Effect;
        Assert.True(spawn.IsCompletedSuccessfully);
        // "oval" is not a number, so centre x falls back to its default of 0.5 while y takes 0.25
        // from position 5.
        Assert.Equal((new Vector2(0.5f, 0.25f), 0.6f, 0.6f), (e.CenterValue, e.IntensityValue, e.OpacityValue));
        Assert.Same(f.Texture(2), f.Settings.Mask.Value);
        Assert.Equal(0.6f, f.Settings.Opacity.Value);
        Assert.Equal(
            (new Vector2(0.5f, 0.5f), 0.9f, 0.2f, 1f, false),
            (f.Settings.Center.Value, f.Settings.Intensity.Value, f.Settings.Smoothness.Value, f.Settings.Roundness.Value, f.Settings.Rounded.Value));
    }

    [Theory]
    [InlineData("Classic")]
    [InlineData("Masked")]
    public void Completion_asked_mid_way_finishes_the_spawn_in_either_mode(string mode)
    {
        var source = new OperationTokenSource();
        Task spawn = f.Spawn(["2", "1", mode, "#FF0000"], source.Token);
        f.Engine.Step(0.5);

        source.RequestCompletion();
        // The request is followed by one more frame. Time alone would only have reached 1 s of 2,
        // so the final values come from the completion.
        f.Engine.Step(0.5);

        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal((Red, 1f), (f.Settings.Color.Value, f.Volume.Weight));
    }

    [Theory]
    [InlineData("Classic")]
    [InlineData("Masked")]
    public void Cancellation_mid_way_fails_the_spawn_in_either_mode_and_leaves_the_values_where_they_were(string mode)
    {
        var source = new OperationTokenSource();
        Task spawn = f.Spawn(["2", "1", mode, "#FF0000"], source.Token);
        f.Engine.Step(0.5);

        source.Cancel();
        // Four more frames add 2 s, longer than the 1.5 s that remained, so a tween that was still
        // running would have reached its end values.
        f.Engine.Step(0.5, frames: 4);

        Assert.True(spawn.IsCompleted);
        // GetResult rethrows the stored exception itself, where Task.Exception would wrap it in an
        // AggregateException.
        Assert.Throws<AsyncOperationCanceledException>(() => spawn.GetAwaiter().GetResult());
        // The values stay at the point of cancellation: 0.5 s of 2 s is a quarter of the way from
        // black to red and from weight 0 to 1.
        Assert.Equal((new Vector4(0.25f, 0, 0, 1), 0.25f), (f.Settings.Color.Value, f.Volume.Weight));
    }

    [Fact]
    public void A_masked_spawn_with_completion_asked_before_the_wait_is_instant()
    {
        var source = new OperationTokenSource();
        source.RequestCompletion();

        // The token already asks for completion, so the 2 s duration is skipped and the end values
        // are there without a single step.
        Task spawn = f.Spawn(["2", "0.7", "Masked", "#FF0000", "bars", null, "0.3"], source.Token);

        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal((0.7f, Red, 0.3f), (f.Volume.Weight, f.Settings.Color.Value, f.Settings.Opacity.Value));
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData(" tRUE ", true)]
    [InlineData("False", false)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void Rounded_is_a_lenient_flag_written_at_the_first_moment_of_a_classic_change(string text, bool expected)
    {
        // Starting from the opposite value makes the write visible for both outcomes.
        f.Settings.Rounded.Value = !expected;
        Task spawn = f.Spawn(["2", "1", "Classic", null, "0.2", "0.2", "0.8", null, null, text]);

        Assert.Equal((expected, expected), (f.Effect.RoundedValue, f.Settings.Rounded.Value));
        // Intensity has not left 0 on its way to 0.8, so the flag was written when the change
        // began, not along with the tween's progress or at its end.
        Assert.Equal(0f, f.Settings.Intensity.Value);
        Assert.False(spawn.IsCompleted);
    }

    [Fact]
    public void The_centre_tweens_as_x_and_y()
    {
        Task spawn = f.Spawn(["2", "1", "Classic", null, "0.1", "0.9"]);

        // Two frames of 0.5 s are half of the 2 s: from (0.5, 0.5) towards (0.1, 0.9) that is
        // (0.3, 0.7). The distance check allows for float rounding.
        f.Engine.Step(0.5, frames: 2);
        Assert.InRange(Vector2.Distance(new Vector2(0.3f, 0.7f), f.Settings.Center.Value), 0f, 1e-6f);
        f.Engine.Step(0.5, frames: 2);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.InRange(Vector2.Distance(new Vector2(0.1f, 0.9f), f.Settings.Center.Value), 0f, 1e-6f);
    }

    [Theory]
    [InlineData("oval", 2)]
    [InlineData("bars", 1)]
    [InlineData("missing", 1)]
    [InlineData("None", -1)]
    [InlineData("", -1)]
    public void Mask_by_name_later_match_wins_no_match_changes_nothing_none_clears(string name, int expectedIndex)
    {
        // Setting "bars" first separates the outcomes: an unknown name must leave texture 1 in
        // place, while "None" and the empty name, marked by index -1, must end with null.
        f.Spawn(["0", "1", "Masked", null, "bars"]);
        Assert.Same(f.Texture(1), f.Settings.Mask.Value);

        f.Spawn(["0", "1", "Masked", null, name]);

        Assert.Same(expectedIndex < 0 ? null : f.Texture(expectedIndex), f.Settings.Mask.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_combined_change_with_no_stack_mode_fails_while_the_weight_change_runs(bool classic)
    {
        // The combined changes are called directly on the effect here instead of through the
        // fixture's Spawn, so the test makes the engine current itself.
        f.Engine.Engine.MakeCurrent();
        Task change = classic
            ? f.Effect.ChangeVignetteClassicAsync(1, 1, "Round", Red, Vector2.Zero, 1, 1, 1, true)
            : f.Effect.ChangeVignetteMaskedAsync(1, 1, "Round", Red, "bars", 0);

        Assert.True(change.IsFaulted);
        Assert.IsAssignableFrom<ArgumentException>(change.Exception!.InnerException);
        // "Round" names no mode, so neither colour nor the rounded flag is touched, yet one tween
        // is left running. It is the weight change, which started before the mode was refused and
        // reaches 1 after two frames of 0.5 s.
        Assert.Equal((new Vector4(0, 0, 0, 1), 1, false), (f.Settings.Color.Value, f.RunningTweens, f.Settings.Rounded.Value));
        f.Engine.Step(0.5, frames: 2);
        Assert.Equal(1f, f.Volume.Weight);
    }

    [Fact]
    public void Destroy_uses_its_own_token_even_after_a_masked_spawn()
    {
        f.Spawn(["2", "0.8", "Masked"]);
        f.Engine.Step(0.5);

        var source = new OperationTokenSource();
        Task destroy = f.Destroy(["2"], source.Token);
        // The spawn had only covered a quarter of its 2 s, which would be a weight of 0.2.
        // Starting the destroy puts the weight at the spawn's target of 0.8 and fades from there.
        Assert.Equal(0.8f, f.Volume.Weight);
        f.Engine.Step(0.5);
        // A quarter of the destroy's own 2 s takes a quarter off 0.8, leaving 0.6.
        Assert.Equal(0.6f, f.Volume.Weight, 5);

        // This token was given to the destroy only, so its request has to end the fade early.
        source.RequestCompletion();
        f.Engine.Step(0.1);
        Assert.True(destroy.IsCompletedSuccessfully);
        Assert.Equal(0f, f.Volume.Weight);
    }

    [Fact]
    public void The_shipped_template_lists_two_masks_by_name()
    {
        Vignette effect = f.InstantiateShipped();
        var volume = effect.GetComponent<PostProcessVolume>()!;
        VignetteSettings settings = volume.Profile.GetSetting<VignetteSettings>()!;
        Assert.Equal((5, 0f), (effect.GameObject.Layer, volume.Weight));

        // Parameters must be set before the wait starts, since the wait takes only a token.
        // Duration 0 completes it at once.
        effect.SetSpawnParameters(["0", "1", "Masked", null, "vignette_letterbox"], asap: false);
        Assert.True(effect.AwaitSpawnAsync(OperationToken.Empty).IsCompletedSuccessfully);
        Assert.Equal("vignette_letterbox", settings.Mask.Value?.Name);

        // The same instance is spawned again, so the second name has to replace the first mask.
        effect.SetSpawnParameters(["0", "1", "Masked", null, "vignette_oval"], asap: false);
        effect.AwaitSpawnAsync(OperationToken.Empty);
        Assert.Equal("vignette_oval", settings.Mask.Value?.Name);
    }
}
