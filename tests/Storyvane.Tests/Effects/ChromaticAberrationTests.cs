/*
 * Checks how the chromatic-aberration effect turns a list of string parameters into changes of its
 * volume weight and settings. A test spawns or destroys the effect through the fixture, moves the
 * manual clock by hand, then compares the weight, the settings and the returned task. xUnit builds
 * a new instance of the class for each test case, so every case starts with its own temporary
 * folder, engine and effect, and Dispose deletes the folder afterwards.
 */
using Storyvane.Engine.Rendering;
using Storyvane.PostProcessing;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

public sealed class ChromaticAberrationTests : IDisposable
{
    private readonly ChromaticAberrationFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Creation_prepares_the_settings_with_every_override_on_and_weight_zero()
    {
        Assert.Equal(0f, f.Volume.Weight);
        Assert.All(f.Settings.Parameters, p => Assert.True(p.OverrideState));
        Assert.Equal(5, f.Effect.GameObject.Layer);
    }

    /// <summary>
    /// The parameters are read in the order duration, weight, texture, intensity, fast mode. Two
    /// frames of 0.5 s cover half of the 2 s, so the weight reaches 0.8 / 2 = 0.4 and the intensity
    /// 0.6 / 2 = 0.3.
    /// </summary>
    [Fact]
    public void End_to_end_texture_and_fast_mode_at_once_intensity_over_the_duration_then_fade_out()
    {
        Task spawn = f.Spawn(["2", "0.8", "amber", "0.6", "True"]);

        Assert.True(f.Settings.FastMode.Value);
        Assert.Same(f.Texture(1), f.Settings.SpectralLut.Value);
        Assert.Equal((0f, 0f), (f.Volume.Weight, f.Settings.Intensity.Value));

        f.Engine.Step(0.5, frames: 2);
        Assert.Equal((0.4f, 0.3f), (f.Volume.Weight, f.Settings.Intensity.Value));
        f.Engine.Step(0.5, frames: 2);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal((0.8f, 0.6f), (f.Volume.Weight, f.Settings.Intensity.Value));

        // The fade-out moves only the weight of the two: half of its 1 s leaves 0.4, and the
        // intensity still holds 0.6 at the end.
        Task destroy = f.Destroy(["1"]);
        f.Engine.Step(0.5);
        Assert.Equal(0.4f, f.Volume.Weight, 5);
        f.Engine.Step(0.5);
        Assert.True(destroy.IsCompletedSuccessfully);
        Assert.Equal((0f, 0.6f), (f.Volume.Weight, f.Settings.Intensity.Value));
    }

    [Fact]
    public void No_parameters_take_every_default_and_clear_a_held_texture()
    {
        // Values that differ from the defaults are planted first, so the null and false checked
        // below can only come from the spawn.
        f.Settings.SpectralLut.Value = f.Texture(0);
        f.Settings.FastMode.Value = true;
        f.Engine.Clock.FrameDelta = 0.1;

        Task spawn = f.Spawn(null);
        ChromaticAberrationProbe e = f.Effect;

        Assert.Equal((0.35f, 1f, "", 1f, false), (e.DurationValue, e.VolumeWeightValue, e.SpectralLutValue, e.IntensityValue, e.FastModeValue));
        Assert.Null(f.Settings.SpectralLut.Value);
        Assert.False(f.Settings.FastMode.Value);
        // Three frames make 0.3 s, short of the default 0.35 s; the fourth passes it and ends the
        // tweens.
        f.Engine.Engine.Tick(3);
        Assert.False(spawn.IsCompleted);
        f.Engine.Engine.Tick(1);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal((1f, 1f), (f.Volume.Weight, f.Settings.Intensity.Value));
    }

    [Theory]
    [InlineData("yes")]
    [InlineData("")]
    [InlineData("1")]
    public void A_bad_fast_mode_fails_the_spawn_after_the_first_four_positions_were_written(string text)
    {
        // Each position is stored before the next is parsed, so a failure at the fifth leaves the
        // first four changed.
        Assert.Throws<FormatException>(() => f.Effect.SetSpawnParameters(["3", "0.5", "amber", "0.2", text], asap: false));

        ChromaticAberrationProbe e = f.Effect;
        Assert.Equal((3f, 0.5f, "amber", 0.2f, false), (e.DurationValue, e.VolumeWeightValue, e.SpectralLutValue, e.IntensityValue, e.FastModeValue));
    }

    [Theory]
    [InlineData("rainbow", 2)]
    [InlineData("amber", 1)]
    [InlineData("missing", 1)]
    [InlineData("Amber", 1)]
    [InlineData("None", -1)]
    [InlineData("", -1)]
    public void Spectral_texture_by_name_later_match_wins_none_clears_no_match_keeps(string name, int expectedIndex)
    {
        // Holding "amber" first makes a kept texture visible as index 1; "rainbow" sits at 0 and 2
        // and must give 2.
        f.Spawn(["0", null, "amber"]);

        f.Spawn(["0", null, name]);

        Assert.Same(expectedIndex < 0 ? null : f.Texture(expectedIndex), f.Settings.SpectralLut.Value);
    }

    [Fact]
    public void A_request_for_the_current_weight_and_intensity_starts_no_tween_only_texture_and_fast_mode_act()
    {
        // A zero duration lands both values at once, so the 3 s request below has no distance to
        // cover.
        f.Spawn(["0", "0.7", "amber", "0.4", "False"]);

        Task again = f.Spawn(["3", "0.7", "rainbow", "0.4", "TRUE"]);

        Assert.True(again.IsCompletedSuccessfully);
        Assert.Equal(0, f.Engine.Engine.Scheduler.FrameCallbackCount);
        Assert.Same(f.Texture(2), f.Settings.SpectralLut.Value);
        Assert.True(f.Settings.FastMode.Value);
    }

    [Fact]
    public void A_destroy_while_the_spawn_runs_puts_weight_and_intensity_at_their_ends_first()
    {
        // A quarter of the way in, the values are still short of 0.8 and 0.6. No frame runs after
        // the destroy, so the check sees the jump itself.
        f.Spawn(["2", "0.8", null, "0.6"]);
        f.Engine.Step(0.5);

        f.Destroy(["1"]);

        Assert.Equal((0.8f, 0.6f), (f.Volume.Weight, f.Settings.Intensity.Value));
    }

    [Theory]
    [InlineData("aberration_spectrum")]
    [InlineData("aberration_amber")]
    public void The_shipped_template_loads_on_the_effect_layer_with_its_spectral_textures(string name)
    {
        var effect = f.InstantiateShipped("ChromaticAberration", typeof(ChromaticAberration)).GetComponent<ChromaticAberration>()!;

        effect.SetSpawnParameters(["0", null, name], asap: false);
        effect.AwaitSpawnAsync(default);

        Assert.Equal(5, effect.GameObject.Layer);
        Texture? texture = effect.GetComponent<PostProcessVolume>()!.Profile.GetSetting<ChromaticAberrationSettings>()!.SpectralLut.Value;
        // This also fails on a null texture, which is why the next line may dereference it.
        Assert.Equal(name, texture?.Name);
        Assert.True(File.Exists(texture!.SourcePath));
    }
}
