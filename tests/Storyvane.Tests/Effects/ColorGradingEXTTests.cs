/*
 * Checks the colour-grading effect that takes its look from an external look-up texture. The
 * texture is swapped as soon as a spawn starts, while the volume weight fades over the duration,
 * so the tests look at the settings before the first frame and at the weight after counted frames.
 * The generic fixture supplies the template, the three textures and the manual clock, and is built
 * anew for each test case.
 */
using Storyvane.Engine.Rendering;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

public sealed class ColorGradingEXTTests : IDisposable
{
    private readonly ColorGradingFixture<ColorGradingEXTProbe> f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Creation_puts_the_settings_into_external_mode_with_every_override_on_and_weight_zero()
    {
        Assert.Equal(GradingMode.External, f.Settings.GradingMode.Value);
        Assert.Equal(0f, f.Volume.Weight);
        Assert.All(f.Settings.Parameters, p => Assert.True(p.OverrideState));
        Assert.Equal(5, f.Effect.GameObject.Layer);
    }

    /// <summary>
    /// An absent texture name becomes "None", which clears the held texture before any frame has
    /// run, whereas the weight still stands at 0.
    /// </summary>
    [Fact]
    public void No_parameters_clear_a_held_texture_at_once_and_fade_in_then_destroy_fades_out()
    {
        f.Settings.ExternalLut.Value = f.Texture(0);
        f.Engine.Clock.FrameDelta = 0.1;

        Task spawn = f.Spawn(null);

        Assert.Equal((0.35f, 1f, "None"), (f.Effect.DurationValue, f.Effect.VolumeWeightValue, f.Effect.LookUpTextureValue));
        Assert.Null(f.Settings.ExternalLut.Value);
        Assert.Equal(0f, f.Volume.Weight);
        // With frames of 0.1 s the default 0.35 s is not over at 0.3 s but is at 0.4 s, hence
        // three ticks and then one.
        f.Engine.Engine.Tick(3);
        Assert.False(spawn.IsCompleted);
        f.Engine.Engine.Tick(1);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(1f, f.Volume.Weight);

        Task destroy = f.Destroy(["0.5"]);
        f.Engine.Step(0.25);
        Assert.Equal(0.5f, f.Volume.Weight, 5);
        f.Engine.Step(0.25);
        Assert.True(destroy.IsCompletedSuccessfully);
        Assert.Equal(0f, f.Volume.Weight);
    }

    [Fact]
    public void A_texture_is_applied_on_a_fresh_profile_before_the_weight_moves()
    {
        // Index 1 is "cool". The texture is checked before the clock moves, so it must not wait
        // for the weight tween.
        Task spawn = f.Spawn(["1", "0.6", "cool"]);

        Assert.Same(f.Texture(1), f.Settings.ExternalLut.Value);
        Assert.Equal(0f, f.Volume.Weight);
        f.Engine.Step(0.5, frames: 2);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(0.6f, f.Volume.Weight);
    }

    /// <summary>
    /// Either route must end a 3 s fade without a single frame: the asap flag given with the
    /// parameters, or a token whose completion was requested before the spawn began.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Asap_or_completion_requested_writes_the_weight_before_the_wait_returns(bool asap, bool completion)
    {
        var source = new OperationTokenSource();
        if (completion)
        {
            source.RequestCompletion();
        }

        Task spawn = f.Spawn(["3", "0.7", "warm"], source.Token, asap);

        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(0.7f, f.Volume.Weight);
        Assert.Same(f.Texture(2), f.Settings.ExternalLut.Value);
    }

    [Theory]
    [InlineData("warm", 2)]
    [InlineData("cool", 1)]
    [InlineData("missing", 1)]
    [InlineData("COOL", 1)]
    [InlineData("None", -1)]
    [InlineData("", -1)]
    public void Look_up_texture_by_name_later_match_wins_none_clears_no_match_keeps(string name, int expectedIndex)
    {
        // "cool" is held first, so a name without a match shows as index 1 kept; "warm" is listed
        // at 0 and 2, and the later entry wins.
        f.Spawn(["0", null, "cool"]);

        f.Spawn(["0", null, name]);

        Assert.Same(expectedIndex < 0 ? null : f.Texture(expectedIndex), f.Settings.ExternalLut.Value);
    }

    [Fact]
    public void A_destroy_while_the_fade_in_runs_completes_it_then_fades_from_the_target()
    {
        Task spawn = f.Spawn(["2", "0.8"]);
        f.Engine.Step(0.5);

        // The fade-in had covered only 0.5 s of 2 s, about 0.2, yet the destroy first jumps to
        // 0.8. Half of its own 1 s then gives 0.4; a fade from the interrupted value would give
        // about 0.1.
        Task destroy = f.Destroy(["1"]);
        Assert.Equal(0.8f, f.Volume.Weight);
        f.Engine.Step(0.5);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(0.4f, f.Volume.Weight, 5);
        f.Engine.Step(0.5);
        Assert.True(destroy.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData("grade_teal_orange")]
    [InlineData("grade_bleach")]
    public void The_shipped_template_loads_on_the_effect_layer_with_its_cube_tables(string name)
    {
        // The real effect type is registered here instead of the probe, and the template and
        // textures come from the content folder beside the test binaries, so that folder must be
        // present in the build output.
        var effect = f.InstantiateShipped("ColorGradingEXT", typeof(ColorGradingEXT)).GetComponent<ColorGradingEXT>()!;

        effect.SetSpawnParameters(["0", null, name], asap: false);
        effect.AwaitSpawnAsync(default);

        Assert.Equal(5, effect.GameObject.Layer);
        Texture? texture = effect.GetComponent<PostProcessVolume>()!.Profile.GetSetting<ColorGradingSettings>()!.ExternalLut.Value;
        Assert.Equal(name, texture?.Name);
        Assert.EndsWith(".cube", texture!.SourcePath, StringComparison.Ordinal);
        Assert.True(File.Exists(texture.SourcePath));
    }
}
