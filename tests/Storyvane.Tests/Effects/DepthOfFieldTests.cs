/*
 * Checks how the depth-of-field effect applies its six positional entries: duration, weight, focus
 * distance, aperture, focal length and blur size. The fixture's Spawn sets the parameters and
 * returns the wait as a task; tests then step the manual clock and read the volume and the
 * settings. Numbers tween over the duration, whereas the blur size is an enum and is written at
 * once, after the tweens have started. That order decides what is left behind when the size does
 * not parse.
 */
using Storyvane.PostProcessing;
using Storyvane.Story.Async;

namespace Storyvane.Tests.Effects;

public sealed class DepthOfFieldTests : IDisposable
{
    private readonly DepthOfFieldFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void No_parameters_take_every_default_and_fade_in_over_the_default_duration()
    {
        f.Engine.Clock.FrameDelta = 0.1;
        // Small differs from the default, so the Medium asserted below must have been written by
        // the spawn.
        f.Settings.KernelSize.Value = KernelSize.Small;
        Task spawn = f.Spawn(null);
        DepthOfFieldProbe e = f.Effect;

        Assert.Equal(
            (0.35f, 1f, 0.1f, 1f, 1f, "Medium"),
            (e.DurationValue, e.VolumeWeightValue, e.FocusDistanceValue, e.ApertureValue, e.FocalLengthValue, e.MaxBlurSizeValue));
        Assert.Equal(KernelSize.Medium, f.Settings.KernelSize.Value);

        // At 0.1 s a tick, three ticks make 0.3 s, still under 0.35 s; the fourth passes it.
        f.Engine.Engine.Tick(3);
        Assert.False(spawn.IsCompleted);
        f.Engine.Engine.Tick(1);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(1f, f.Volume.Weight);
        Assert.Equal(0.1f, f.Settings.FocusDistance.Value, 5);
        Assert.Equal(1f, f.Settings.Aperture.Value, 5);
        Assert.Equal(1f, f.Settings.FocalLength.Value, 5);
    }

    [Fact]
    public void The_blur_size_switches_at_once_while_aperture_and_focal_length_tween_to_their_own_values()
    {
        Task spawn = f.Spawn(["2", "1", "4", "2.8", "85", "VeryLarge"]);

        Assert.Equal(KernelSize.VeryLarge, f.Settings.KernelSize.Value);
        // No frame has run yet, so focus distance still has the stack's own starting value of 10.
        Assert.Equal(10f, f.Settings.FocusDistance.Value);

        // Two frames of 0.5 s are half of the 2 s: focus distance is midway from 10 to 4, at 7,
        // and focal length midway from 50 to 85, at 67.5.
        f.Engine.Step(0.5, frames: 2);
        Assert.Equal((7f, 67.5f), (f.Settings.FocusDistance.Value, f.Settings.FocalLength.Value));
        Assert.False(spawn.IsCompleted);

        f.Engine.Step(0.5, frames: 2);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal((4f, 2.8f, 85f), (f.Settings.FocusDistance.Value, f.Settings.Aperture.Value, f.Settings.FocalLength.Value));
    }

    /// <summary>
    /// Size text is read as an enum value: spaces around it are ignored and the underlying number
    /// works too, with "0" for Small and "3" for VeryLarge. Case matters, as the failing "large" in
    /// the next test shows.
    /// </summary>
    [Theory]
    [InlineData("Small", KernelSize.Small)]
    [InlineData(" Large ", KernelSize.Large)]
    [InlineData("3", KernelSize.VeryLarge)]
    [InlineData("0", KernelSize.Small)]
    public void Size_names_and_numbers_select_the_kernel_size(string name, KernelSize expected)
    {
        Task spawn = f.Spawn(["0", null, null, null, null, name]);

        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(expected, f.Settings.KernelSize.Value);
    }

    /// <summary>
    /// The raw name is stored without a check and parsed only during the wait, so the error arrives
    /// as a faulted task and not as an exception from the call. The old size stays, and the tweens
    /// already started keep running: after 4 frames of 0.5 s, weight is 0.5 and focus distance 6.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("large")]
    [InlineData("Huge")]
    public void A_name_of_no_size_fails_the_spawn_after_the_float_tweens_started(string name)
    {
        f.Spawn(["0", null, null, null, null, "Large"]);

        Task spawn = f.Spawn(["2", "0.5", "6", null, null, name]);

        Assert.Equal(name, f.Effect.MaxBlurSizeValue);
        Assert.True(spawn.IsFaulted);
        Assert.IsAssignableFrom<ArgumentException>(spawn.Exception!.InnerException);
        Assert.Equal(KernelSize.Large, f.Settings.KernelSize.Value);

        f.Engine.Step(0.5, frames: 4);
        Assert.Equal((0.5f, 6f), (f.Volume.Weight, f.Settings.FocusDistance.Value));
    }

    /// <summary>
    /// A missing entry falls back on "Medium", but an empty string counts as given and reaches the
    /// enum parser, which rejects it.
    /// </summary>
    [Fact]
    public void Five_entries_use_the_default_size_where_an_empty_sixth_fails()
    {
        Assert.True(f.Spawn(["0", null, null, null, null]).IsCompletedSuccessfully);
        Assert.Equal(KernelSize.Medium, f.Settings.KernelSize.Value);

        Assert.True(f.Spawn(["0", null, null, null, null, ""]).IsFaulted);
    }

    [Fact]
    public void A_request_equal_to_the_stack_starts_no_tween_and_still_writes_the_size()
    {
        string?[] request = ["2", "0.7", "3", "4", "60", "Large"];
        f.Spawn(request, asap: true);
        // Changing the size behind the effect's back shows that it is written without comparison,
        // while the numbers, still equal to the request, start no tween.
        f.Settings.KernelSize.Value = KernelSize.Small;

        Task again = f.Spawn(request);

        Assert.True(again.IsCompletedSuccessfully);
        Assert.Equal(0, f.RunningTweens);
        Assert.Equal(KernelSize.Large, f.Settings.KernelSize.Value);
    }

    /// <summary>
    /// Both durations are 5 s and the clock never moves, so the values come from the direct write.
    /// The second request differs from the first in all its values, so leftovers could not pass.
    /// </summary>
    [Fact]
    public void Asap_or_completion_requested_writes_every_value_at_once()
    {
        Task restore = f.Spawn(["5", "0.6", "3", "4", "60", "Small"], asap: true);
        Assert.True(restore.IsCompletedSuccessfully);
        Assert.Equal((0.6f, 3f, 4f, 60f, KernelSize.Small), (f.Volume.Weight, f.Settings.FocusDistance.Value, f.Settings.Aperture.Value, f.Settings.FocalLength.Value, f.Settings.KernelSize.Value));

        var source = new OperationTokenSource();
        source.RequestCompletion();
        Task spawn = f.Spawn(["5", "0.9", "8", "2", "30", "Large"], source.Token);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal((0.9f, 8f, 2f, 30f, KernelSize.Large), (f.Volume.Weight, f.Settings.FocusDistance.Value, f.Settings.Aperture.Value, f.Settings.FocalLength.Value, f.Settings.KernelSize.Value));
    }

    /// <summary>
    /// Destroy first moves the spawn to its end values, 0.8 and 4, then fades from there: 0.4 after
    /// half of its 1 s, 0 at the end. Only the weight fades; focus distance stays at 4.
    /// </summary>
    [Fact]
    public void A_destroy_while_the_spawn_runs_completes_it_then_fades_out()
    {
        Task spawn = f.Spawn(["2", "0.8", "4"]);
        f.Engine.Step(0.5);

        Task destroy = f.Destroy(["1"]);
        Assert.Equal((0.8f, 4f), (f.Volume.Weight, f.Settings.FocusDistance.Value));

        f.Engine.Step(0.5);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(0.4f, f.Volume.Weight, 5);
        f.Engine.Step(0.5);
        Assert.True(destroy.IsCompletedSuccessfully);
        Assert.Equal((0f, 4f), (f.Volume.Weight, f.Settings.FocusDistance.Value));
    }

    /// <summary>
    /// Loads the game's own template with the effect class itself, and no spawn is made, so the
    /// weight of 0 and the overrides come from creation alone.
    /// </summary>
    [Fact]
    public void The_shipped_template_makes_a_prepared_effect_on_layer_5()
    {
        var effect = f.InstantiateShipped();
        var volume = effect.GetComponent<PostProcessVolume>()!;

        Assert.Equal((5, 0f), (effect.GameObject.Layer, volume.Weight));
        Assert.All(volume.Profile.GetSetting<DepthOfFieldSettings>()!.Parameters, p => Assert.True(p.OverrideState));
    }
}
