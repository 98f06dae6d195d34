/*
 * Checks how the grain effect applies its positional entries: duration, weight, coloured flag,
 * intensity, size and luminance contribution. Tests spawn through the fixture, step its manual
 * clock and compare the probe's parsed values with the settings. The numbers tween over the
 * duration, while the flag has no midpoint and is written as soon as the spawn starts.
 */
using Storyvane.PostProcessing;

namespace Storyvane.Tests.Effects;

public sealed class GrainTests : IDisposable
{
    private readonly GrainFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void No_parameters_take_every_default_and_fade_in_over_the_default_duration()
    {
        f.Engine.Clock.FrameDelta = 0.1;
        // The flag's default is true, so it is set to false first to make the write visible.
        f.Settings.Colored.Value = false;
        Task spawn = f.Spawn(null);
        GrainProbe e = f.Effect;

        Assert.Equal(
            (0.35f, 1f, true, 0f, 1f, 0.8f),
            (e.DurationValue, e.VolumeWeightValue, e.ColoredValue, e.IntensityValue, e.SizeValue, e.LuminanceContributionValue));
        Assert.True(f.Settings.Colored.Value);

        f.Engine.Engine.Tick(3);
        Assert.False(spawn.IsCompleted);
        f.Engine.Engine.Tick(1);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(1f, f.Volume.Weight);
    }

    /// <summary>
    /// Only a form of "false" turns the flag off. Case is ignored, and surrounding white space,
    /// Unicode spaces included, and a trailing null character are trimmed. Text that is not a
    /// boolean, such as "no" or "0", does not mean false: it falls back on the default, true.
    /// </summary>
    [Theory]
    [InlineData("False", false)]
    [InlineData(" fAlSe ", false)]
    [InlineData("false\0", false)]
    [InlineData("\u2028false\u2003", false)]
    [InlineData("TRUE", true)]
    [InlineData("yes", true)]
    [InlineData("no", true)]
    [InlineData("0", true)]
    [InlineData("", true)]
    [InlineData(null, true)]
    public void Coloured_is_a_lenient_flag_falling_back_on_the_default(string? text, bool expected)
    {
        Task spawn = f.Spawn(["0", null, text]);

        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal((expected, expected), (f.Effect.ColoredValue, f.Settings.Colored.Value));
    }

    [Fact]
    public void Coloured_switches_at_once_while_the_floats_take_the_duration()
    {
        Task spawn = f.Spawn(["2", "1", "False", "0.5", "2", "0.3"]);

        Assert.False(f.Settings.Colored.Value);
        // Intensity and size still have their starting values of 0 and 1, as no frame has run.
        Assert.Equal((0f, 1f), (f.Settings.Intensity.Value, f.Settings.Size.Value));

        // After 1 s of 2 s the values are averages of start and end; luminance contribution, for
        // one, goes from 0.8 to 0.3 and reads 0.55.
        f.Engine.Step(0.5, frames: 2);
        Assert.Equal((0.25f, 1.5f, 0.55f), (f.Settings.Intensity.Value, f.Settings.Size.Value, f.Settings.LumContrib.Value));
        f.Engine.Step(0.5, frames: 2);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal((0.5f, 2f, 0.3f), (f.Settings.Intensity.Value, f.Settings.Size.Value, f.Settings.LumContrib.Value));
    }

    [Fact]
    public void A_request_equal_to_the_stack_starts_no_tween_and_still_writes_the_flag()
    {
        string?[] request = ["2", "0.6", "False", "0.4", "2", "0.1"];
        f.Spawn(request, asap: true);
        // The flag is flipped after the first spawn, so only a fresh write by the second can bring
        // it back to false. The numbers already match and start no tween.
        f.Settings.Colored.Value = true;

        Task again = f.Spawn(request);

        Assert.True(again.IsCompletedSuccessfully);
        Assert.Equal(0, f.RunningTweens);
        Assert.False(f.Settings.Colored.Value);
    }

    /// <summary>
    /// The spawn is a quarter done when destroy arrives, yet weight and intensity jump to 0.8 and
    /// 0.6 before the fade. The 1 s fade then passes 0.4 at its midpoint, and the spawn's own task
    /// also ends as a success.
    /// </summary>
    [Fact]
    public void Destroy_completes_the_spawn_and_fades_the_weight_out()
    {
        Task spawn = f.Spawn(["2", "0.8", null, "0.6"]);
        f.Engine.Step(0.5);

        Task destroy = f.Destroy(["1"]);
        Assert.Equal((0.8f, 0.6f), (f.Volume.Weight, f.Settings.Intensity.Value));
        f.Engine.Step(0.5);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(0.4f, f.Volume.Weight, 5);
        f.Engine.Step(0.5);
        Assert.True(destroy.IsCompletedSuccessfully);
        Assert.Equal(0f, f.Volume.Weight);
    }

    /// <summary>
    /// No spawn is made here: the layer comes from the shipped template, and a weight of 0 means
    /// the grain does not show until a spawn raises it.
    /// </summary>
    [Fact]
    public void The_shipped_template_makes_a_prepared_effect_on_layer_5()
    {
        var effect = f.InstantiateShipped();
        var volume = effect.GetComponent<PostProcessVolume>()!;

        Assert.Equal((5, 0f), (effect.GameObject.Layer, volume.Weight));
        Assert.All(volume.Profile.GetSetting<GrainSettings>()!.Parameters, p => Assert.True(p.OverrideState));
    }
}
