/*
 * Checks how the lens-distortion effect turns a positional parameter list into tweens on its
 * volume's weight and settings, and how it fades out and cleans up. A test spawns or destroys
 * through the fixture, moves the manual clock by whole frames, then compares the values the probe
 * requests with those the volume holds. Time passes only through Tick or Step, so every expected
 * value follows from the frame lengths. xUnit builds a new instance of the class per test case, so
 * no case sees another's effect.
 */
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;

namespace Storyvane.Tests.Effects;

public sealed class LensDistortionTests : IDisposable
{
    private readonly LensDistortionFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void No_parameters_take_every_default_and_fade_in_over_the_default_duration()
    {
        f.Engine.Clock.FrameDelta = 0.1;
        Task spawn = f.Spawn(null);
        LensDistortionProbe e = f.Effect;

        Assert.Equal(
            (0.35f, 1f, 0f, 1f, 1f, 0f, 0f, 1f),
            (e.DurationValue, e.VolumeWeightValue, e.IntensityValue, e.XMultiplierValue, e.YMultiplierValue, e.CenterXValue, e.CenterYValue, e.ScaleValue));

        // Three frames of 0.1 s reach 0.3 s, short of the 0.35 s default duration; the fourth
        // reaches 0.4 s, and the tween ends exactly on its target weight of 1.
        f.Engine.Engine.Tick(3);
        Assert.False(spawn.IsCompleted);
        f.Engine.Engine.Tick(1);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(1f, f.Volume.Weight);
    }

    [Fact]
    public void Each_multiplier_falls_back_on_its_own_default()
    {
        using var edited = new LensDistortionFixture("\"defaultXMultiplier\": 0.5");

        // The list stops after the intensity, so both multipliers are absent: X takes the
        // overridden 0.5 while Y keeps its own default of 1, which shows that the two do not share
        // one default.
        edited.Effect.SetSpawnParameters(["1", "1", "30"], asap: false);

        Assert.Equal((30f, 0.5f, 1f), (edited.Effect.IntensityValue, edited.Effect.XMultiplierValue, edited.Effect.YMultiplierValue));
    }

    /// <summary>
    /// Positions run duration, weight, intensity, X and Y multiplier, centre X, centre Y, scale. A
    /// requested value equal to the held one starts no tween: a weight of 0, a centre X of 0 and a
    /// scale of 1 count for nothing, whereas the last case changes all seven values after the
    /// duration.
    /// </summary>
    [Theory]
    [InlineData(new[] { "1", "0", null, null, null, "0", "0.5" }, 1)]
    [InlineData(new[] { "1", "0", null, null, null, null, null, "2" }, 1)]
    [InlineData(new[] { "1", "0", null, null, null, null, null, "1" }, 0)]
    [InlineData(new[] { "1", "0.5", "-40", "0.2", "0.3", "0.4", "-0.6", "1.5" }, 7)]
    public void Only_values_that_differ_from_the_stack_start_a_tween(string?[] parameters, int tweens)
    {
        Task spawn = f.Spawn(parameters);

        Assert.Equal(tweens, f.RunningTweens);
        // Two frames of 0.5 s cover the 1 s duration, so afterwards each held value must match its
        // requested one, within a small tolerance for float rounding.
        f.Engine.Step(0.5, frames: 2);
        Assert.True(spawn.IsCompletedSuccessfully);
        LensDistortionProbe e = f.Effect;
        Assert.Equal(
            [e.VolumeWeightValue, e.IntensityValue, e.XMultiplierValue, e.YMultiplierValue, e.CenterXValue, e.CenterYValue, e.ScaleValue],
            [f.Volume.Weight, f.Settings.Intensity.Value, f.Settings.IntensityX.Value, f.Settings.IntensityY.Value, f.Settings.CenterX.Value, f.Settings.CenterY.Value, f.Settings.Scale.Value],
            (requested, held) => MathF.Abs(requested - held) < 1e-6f);
    }

    [Fact]
    public void A_new_spawn_completes_the_running_tweens_then_starts_from_their_ends()
    {
        Task first = f.Spawn(["2", "1", "50", null, null, null, null, "3"]);
        f.Engine.Step(0.5);

        Task second = f.Spawn(["2", "0.5", "-50", null, null, null, null, "1"]);
        // No frame has passed since the second spawn, yet the first spawn's targets are already
        // held although only 0.5 s of its 2 s had run. The new tweens therefore start from 1, 50
        // and 3.
        Assert.Equal((1f, 50f, 3f), (f.Volume.Weight, f.Settings.Intensity.Value, f.Settings.Scale.Value));

        f.Engine.Step(0.5, frames: 2);
        Assert.True(first.IsCompletedSuccessfully);
        // One second of two is halfway between the first spawn's ends and the new targets: weight
        // 1 to 0.5 gives 0.75, intensity 50 to -50 gives 0, scale 3 to 1 gives 2.
        Assert.Equal((0.75f, 0f, 2f), (f.Volume.Weight, f.Settings.Intensity.Value, f.Settings.Scale.Value));
        f.Engine.Step(0.5, frames: 2);
        Assert.True(second.IsCompletedSuccessfully);
    }

    [Fact]
    public void Destroy_fades_out_and_the_destroyed_object_leaves_no_lens_distortion_settings()
    {
        f.Spawn(["0", "0.8", "20"]);
        // Taken before the object is destroyed, so that the profile can still be inspected
        // afterwards.
        PostProcessProfile profile = f.Volume.Profile;

        Task destroy = f.Destroy(["1"]);
        f.Engine.Step(0.5);
        Assert.Equal(0.4f, f.Volume.Weight, 5);
        f.Engine.Step(0.5);
        Assert.True(destroy.IsCompletedSuccessfully);
        // The fade-out moves the weight alone; the intensity keeps its spawned value of 20.
        Assert.Equal(20f, f.Settings.Intensity.Value);

        f.Effect.GameObject.Destroy();

        Assert.False(profile.HasSettings<LensDistortionSettings>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_the_object_removes_it_and_leaves_no_settings_whether_or_not_they_were_still_there(bool settingsThere)
    {
        PostProcessProfile profile = f.Volume.Profile;
        if (!settingsThere)
        {
            // Removing the settings first makes the object's own clean-up run with nothing left to
            // remove; it must still finish, and the object must leave the scene.
            profile.RemoveSettings<LensDistortionSettings>();
        }

        GameObject effect = f.Effect.GameObject;
        effect.Destroy();

        Assert.False(effect.IsAlive);
        Assert.DoesNotContain(effect, f.Engine.Engine.Scene.AllObjects());
        Assert.False(profile.HasSettings<LensDistortionSettings>());
    }

    [Fact]
    public void Completion_requested_during_the_destroy_ends_the_fade_at_once()
    {
        f.Spawn(["0", "0.8"]);
        var source = new OperationTokenSource();
        Task destroy = f.Destroy(["2"], source.Token);
        f.Engine.Step(0.5);

        // Without this request the next frame would only reach 1 s of the 2 s fade, leaving a
        // weight of 0.4; with it, that frame lands on 0.
        source.RequestCompletion();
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
        Assert.All(volume.Profile.GetSetting<LensDistortionSettings>()!.Parameters, p => Assert.True(p.OverrideState));
    }
}
