/*
 * Checks the motion-blur effect's parameters, tweens and fade-out, with most of the attention on
 * the sample count, which is requested as a float but held as an integer in the settings. Each
 * test spawns through the fixture, advances the manual clock, and compares the probe's request or
 * the held setting with a value worked out from the elapsed time. The fixture is new for each test
 * case and is disposed after it.
 */
using Storyvane.PostProcessing;
using Storyvane.Story.Async;

namespace Storyvane.Tests.Effects;

public sealed class MotionBlurTests : IDisposable
{
    private readonly MotionBlurFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void No_parameters_take_every_default_and_fade_in_over_the_default_duration()
    {
        f.Engine.Clock.FrameDelta = 0.1;
        Task spawn = f.Spawn(null);
        MotionBlurProbe e = f.Effect;

        Assert.Equal((0.35f, 1f, 270f, 10f), (e.DurationValue, e.VolumeWeightValue, e.ShutterAngleValue, e.SampleCountValue));

        // At 0.1 s a frame, the third frame stands at 0.3 s and the fourth passes the default 0.35
        // s, which completes the spawn.
        f.Engine.Engine.Tick(3);
        Assert.False(spawn.IsCompleted);
        f.Engine.Engine.Tick(1);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal((1f, 270f, 10), (f.Volume.Weight, f.Settings.ShutterAngle.Value, f.Settings.SampleCount.Value));
    }

    /// <summary>
    /// Text that does not read as a number takes that position's default, so "x" gives an angle of
    /// 270, and an absent count gives 10. The count 7.5 is not truncated at this stage; that
    /// happens only when the setting is written.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1", "1", "90" }, 90f, 10f)]
    [InlineData(new[] { "1", "1", "90", "24" }, 90f, 24f)]
    [InlineData(new[] { "1", "1", "x", "7.5" }, 270f, 7.5f)]
    public void Shutter_angle_and_sample_count_positions(string?[] parameters, float shutterAngle, float sampleCount)
    {
        f.Effect.SetSpawnParameters(parameters, asap: false);

        Assert.Equal((shutterAngle, sampleCount), (f.Effect.ShutterAngleValue, f.Effect.SampleCountValue));
    }

    [Fact]
    public void A_sample_count_tween_from_10_to_16_writes_each_integer_in_turn()
    {
        f.Engine.Clock.FrameDelta = 0.05;
        Task spawn = f.Spawn(["2", "0", null, "16"]);
        var written = new List<int> { f.Settings.SampleCount.Value };
        // The 2 s tween needs 40 frames of 0.05 s; the loop runs one more, and Math.Min holds the
        // expected value at 16 for it.
        for (int frame = 1; frame <= 41; frame++)
        {
            f.Engine.Engine.Tick();
            written.Add(f.Settings.SampleCount.Value);
            double linear = 10 + (6 * Math.Min(1, frame * 0.05 / 2));
            // Truncation keeps the held integer less than one below the linear value: at frame 10
            // the line stands at 11.5 and the setting holds 11. The extra 1e-3 allows for rounding
            // near whole numbers.
            Assert.InRange(written[^1], linear - 1 - 1e-3, linear + 1e-3);
        }

        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal([10, 11, 12, 13, 14, 15, 16], written.Distinct());
    }

    [Fact]
    public void A_fractional_count_is_truncated_and_tweens_again_on_every_change()
    {
        var source = new OperationTokenSource();
        Task spawn = f.Spawn(["1", "0", null, "12.5"], source.Token);
        f.Engine.Step(0.5);
        source.RequestCompletion();
        f.Engine.Step(0.1);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(12, f.Settings.SampleCount.Value);

        Task again = f.Spawn(["1", "0", null, "12.5"]);
        // The effect compares the requested 12.5 with the held 12. They can never be equal, so the
        // same request starts a tween again, though it ends on 12 once more.
        Assert.Equal(1, f.RunningTweens);
        f.Engine.Step(0.5, frames: 2);
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Equal(12, f.Settings.SampleCount.Value);
    }

    /// <summary>
    /// Truncation drops the fraction, so -2.7 gives -2 and not -3. Values beyond the int range,
    /// infinities included, stop at its nearest end, and NaN gives 0.
    /// </summary>
    [Theory]
    [InlineData("9.99", 9)]
    [InlineData("-2.7", -2)]
    [InlineData("-40", -40)]
    [InlineData("NaN", 0)]
    [InlineData("Infinity", int.MaxValue)]
    [InlineData("3e9", int.MaxValue)]
    [InlineData("-Infinity", int.MinValue)]
    [InlineData("-3e9", int.MinValue)]
    public void Every_write_of_the_count_truncates_toward_zero_and_saturates(string text, int expected)
    {
        // A duration of 0 writes the value directly, and the task is complete on return without a
        // frame.
        Assert.True(f.Spawn(["0", "0", null, text]).IsCompletedSuccessfully);
        Assert.Equal(expected, f.Settings.SampleCount.Value);

        // Puts the count back to 10 so that the tween below has a distance to cover; otherwise
        // -40, for one, would already be held. Both ways of writing must give the same integer.
        f.Spawn(["0", "0", null, "10"]);
        Task tween = f.Spawn(["1", "0", null, text]);
        f.Engine.Step(0.5, frames: 2);
        Assert.True(tween.IsCompletedSuccessfully);
        Assert.Equal(expected, f.Settings.SampleCount.Value);
    }

    [Fact]
    public void Destroy_completes_the_spawn_and_fades_the_weight_out()
    {
        Task spawn = f.Spawn(["2", "0.8", "180", "20"]);
        f.Engine.Step(0.5);

        Task destroy = f.Destroy(["1"]);
        // Checked before any frame passes: starting the destroy has already moved the weight,
        // angle and count to the spawn's ends, although just 0.5 s of 2 s had run. The fade then
        // starts from 0.8 and stands at 0.4 halfway through its 1 s.
        Assert.Equal((0.8f, 180f, 20), (f.Volume.Weight, f.Settings.ShutterAngle.Value, f.Settings.SampleCount.Value));
        f.Engine.Step(0.5);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(0.4f, f.Volume.Weight, 5);
        f.Engine.Step(0.5);
        Assert.True(destroy.IsCompletedSuccessfully);
        Assert.Equal(0f, f.Volume.Weight);
    }

    [Fact]
    public void The_shipped_template_makes_a_prepared_effect_on_layer_5()
    {
        var effect = f.InstantiateShipped();
        var volume = effect.GetComponent<PostProcessVolume>()!;

        Assert.Equal((5, 0f), (effect.GameObject.Layer, volume.Weight));
        Assert.All(volume.Profile.GetSetting<MotionBlurSettings>()!.Parameters, p => Assert.True(p.OverrideState));
    }
}
