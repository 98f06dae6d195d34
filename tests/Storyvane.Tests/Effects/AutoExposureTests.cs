/*
 * Runs the auto-exposure effect through its spawn and destroy waits on a manual clock and checks
 * both the values the effect holds and those in its volume's settings. A test usually presets some
 * settings, calls Spawn or Destroy with positional strings, moves the clock and reads the result.
 * The spawn positions are duration, weight, filtering x and y, minimum, maximum, compensation,
 * adaptation type, speed up and speed down. A null entry, or a list that ends early, leaves that
 * position at its default.
 */
using System.Numerics;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

public sealed class AutoExposureTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// engine, template folder and effect.
    /// </summary>
    private readonly AutoExposureFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void No_parameters_take_every_default_then_destroy_fades_out()
    {
        // These settings start away from the defaults, so finding the defaults later proves that
        // the spawn wrote them.
        AutoExposureSettings s = f.Settings;
        (s.Filtering.Value, s.MinLuminance.Value, s.MaxLuminance.Value, s.KeyValue.Value) = (new Vector2(10f, 20f), -3f, 4f, 2f);
        (s.EyeAdaptation.Value, s.SpeedUp.Value, s.SpeedDown.Value) = (EyeAdaptation.Fixed, 7f, 8f);
        // With frames of 0.1 s the default duration of 0.35 s is still running after three ticks
        // (0.3 s) and over after the fourth (0.4 s).
        f.Engine.Clock.FrameDelta = 0.1;

        Task spawn = f.Spawn(null);
        AutoExposureProbe e = f.Effect;

        Assert.Equal(
            (0.35f, 1f, new Vector2(50f, 95f), 0f, 0f, 1f, "Progressive", 2f, 1f),
            (e.DurationValue, e.VolumeWeightValue, e.FilteringValue, e.MinimumValue, e.MaximumValue, e.ExposureCompensationValue, e.TypeValue, e.SpeedUpValue, e.SpeedDownValue));
        Assert.Equal(EyeAdaptation.Progressive, s.EyeAdaptation.Value);
        f.Engine.Engine.Tick(3);
        Assert.False(spawn.IsCompleted);
        f.Engine.Engine.Tick(1);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(
            (1f, new Vector2(50f, 95f), 0f, 0f, 1f, 2f, 1f),
            (f.Volume.Weight, s.Filtering.Value, s.MinLuminance.Value, s.MaxLuminance.Value, s.KeyValue.Value, s.SpeedUp.Value, s.SpeedDown.Value));

        // Only the weight fades: it is at one half after 0.5 s of 1 s, while the compensation
        // stays at 1 to the end.
        Task destroy = f.Destroy(["1"]);
        f.Engine.Step(0.5);
        Assert.Equal(0.5f, f.Volume.Weight, 5);
        f.Engine.Step(0.5);
        Assert.True(destroy.IsCompletedSuccessfully);
        Assert.Equal((0f, 1f), (f.Volume.Weight, s.KeyValue.Value));
    }

    /// <summary>
    /// A missing, empty or unreadable component takes its own default (50 for x, 95 for y) without
    /// affecting the other one.
    /// </summary>
    [Theory]
    [InlineData("40", null, 40f, 95f)]
    [InlineData(null, "80", 50f, 80f)]
    [InlineData("", "abc", 50f, 95f)]
    public void Filtering_components_fall_back_one_by_one_and_tween_together(string? x, string? y, float expectedX, float expectedY)
    {
        f.Settings.Filtering.Value = new Vector2(20f, 60f);

        Task spawn = f.Spawn(["1", null, x, y]);
        f.Engine.Step(0.5);

        Assert.Equal(new Vector2(expectedX, expectedY), f.Effect.FilteringValue);
        // Half of the one-second tween has passed, so each component is midway: from 20 to 40
        // gives 30.
        Assert.Equal((20f + expectedX) / 2f, f.Settings.Filtering.Value.X, 4);
        Assert.Equal((60f + expectedY) / 2f, f.Settings.Filtering.Value.Y, 4);
        f.Engine.Step(0.5);
        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(new Vector2(expectedX, expectedY), f.Settings.Filtering.Value);
    }

    /// <summary>
    /// The squared distances are about 1e-12 and 1e-8, and the threshold lies between them. The
    /// target x is 0.5 because a float near the default of 50 could not hold an offset of 1e-6.
    /// </summary>
    [Theory]
    [InlineData(1e-6f, false)]
    [InlineData(1e-4f, true)]
    public void A_filtering_request_within_the_squared_distance_threshold_starts_no_tween(float offset, bool tweens)
    {
        var held = new Vector2(0.5f + offset, 95f);
        f.Settings.Filtering.Value = held;
        // Compensation and weight are put at their targets too, so filtering alone decides whether
        // a tween starts and the wait has to run.
        f.Settings.KeyValue.Value = 1f;
        f.Volume.Weight = 1f;

        Task spawn = f.Spawn(["1", null, "0.5"]);

        Assert.Equal(!tweens, spawn.IsCompletedSuccessfully);
        f.Engine.Step(1);
        // Without a tween the value is not snapped to the target either; it keeps its small
        // offset.
        Assert.Equal(tweens ? new Vector2(0.5f, 95f) : held, f.Settings.Filtering.Value);
    }

    /// <summary>
    /// The adaptation itself also accepts a number or surrounding spaces, so "0" and " Progressive"
    /// both select Progressive. The speeds depend on the exact text, and those two leave them
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("Progressive", EyeAdaptation.Progressive, true)]
    [InlineData("Fixed", EyeAdaptation.Fixed, false)]
    [InlineData("1", EyeAdaptation.Fixed, false)]
    [InlineData(" Fixed ", EyeAdaptation.Fixed, false)]
    [InlineData("0", EyeAdaptation.Progressive, false)]
    [InlineData(" Progressive", EyeAdaptation.Progressive, false)]
    public void Speeds_are_read_and_changed_only_for_exactly_Progressive(string type, EyeAdaptation expected, bool speedsUsed)
    {
        // Gives the effect known speeds of 3 and 4. The settings are then moved to 9, so a skipped
        // read and a skipped write can be told apart.
        f.Spawn(["0", null, null, null, null, null, null, "Progressive", "3", "4"]);
        (f.Settings.SpeedUp.Value, f.Settings.SpeedDown.Value) = (9f, 9f);
        // A value that matches neither expected result, so the later check shows that the
        // adaptation was written in every case.
        f.Settings.EyeAdaptation.Value = (EyeAdaptation)7;

        Task restore = f.Spawn(["5", null, null, null, null, null, null, type, "7", "8"], asap: true);

        Assert.True(restore.IsCompletedSuccessfully);
        Assert.Equal(expected, f.Settings.EyeAdaptation.Value);
        Assert.Equal(speedsUsed ? (7f, 8f) : (3f, 4f), (f.Effect.SpeedUpValue, f.Effect.SpeedDownValue));
        Assert.Equal(speedsUsed ? (7f, 8f) : (9f, 9f), (f.Settings.SpeedUp.Value, f.Settings.SpeedDown.Value));
    }

    [Fact]
    public void A_new_object_spawned_fixed_keeps_zero_speeds()
    {
        f.Spawn(["0", null, null, null, null, null, null, "Fixed", "7", "8"]);

        // The effect never read "7" and "8", so its own speeds are still zero, while the settings
        // keep their starting 2 and 1.
        Assert.Equal((0f, 0f), (f.Effect.SpeedUpValue, f.Effect.SpeedDownValue));
        Assert.Equal((2f, 1f), (f.Settings.SpeedUp.Value, f.Settings.SpeedDown.Value));
    }

    /// <summary>
    /// Names are case-sensitive, and blank text is an error here rather than a request for the
    /// default.
    /// </summary>
    [Theory]
    [InlineData("fixed")]
    [InlineData("PROGRESSIVE")]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("Bright")]
    public void A_type_that_names_no_adaptation_fails_the_wait_while_the_earlier_changes_run_on(string type)
    {
        f.Settings.EyeAdaptation.Value = EyeAdaptation.Fixed;

        Task spawn = f.Spawn(["1", "0.8", "30", "70", "-2", "3", "4", type, "5", "6"]);

        // The error arrives through the returned task; the call to Spawn does not throw.
        Assert.True(spawn.IsFaulted);
        Assert.IsType<ArgumentException>(spawn.Exception!.InnerException);
        Assert.Equal(EyeAdaptation.Fixed, f.Settings.EyeAdaptation.Value);
        Assert.Equal((0f, 0f), (f.Effect.SpeedUpValue, f.Effect.SpeedDownValue));

        // The tweens started before the type was read keep running despite the fault: 0.5 s of 1 s
        // brings the weight to 0.4. Speeds come after the type, so they stay at 2 and 1 below.
        f.Engine.Step(0.5);
        Assert.Equal(0.4f, f.Volume.Weight, 5);
        f.Engine.Step(0.5);
        Assert.Equal(
            (0.8f, new Vector2(30f, 70f), -2f, 3f, 4f, 2f, 1f),
            (f.Volume.Weight, f.Settings.Filtering.Value, f.Settings.MinLuminance.Value, f.Settings.MaxLuminance.Value, f.Settings.KeyValue.Value, f.Settings.SpeedUp.Value, f.Settings.SpeedDown.Value));
    }

    [Fact]
    public void A_destroy_while_the_spawn_runs_puts_every_value_at_its_end_first()
    {
        f.Spawn(["2", "0.8", "30", "70", "-2", "3", "4", "Progressive", "5", "6"]);
        f.Engine.Step(0.5);

        // Only a quarter of the two-second spawn has run. Destroy first jumps every tween to its
        // end, and no frame has passed since, so the weight is still the full 0.8.
        f.Destroy(["1"]);

        Assert.Equal(
            (0.8f, new Vector2(30f, 70f), -2f, 3f, 4f, 5f, 6f),
            (f.Volume.Weight, f.Settings.Filtering.Value, f.Settings.MinLuminance.Value, f.Settings.MaxLuminance.Value, f.Settings.KeyValue.Value, f.Settings.SpeedUp.Value, f.Settings.SpeedDown.Value));
    }

    [Fact]
    public void Creation_hides_the_sprites_on_the_object_and_its_active_descendants_for_good()
    {
        Scene scene = f.Engine.Engine.Scene;
        GameObject root = scene.CreateObject("Eye");
        SpriteRenderer own = root.AddComponent<SpriteRenderer>();
        GameObject child = scene.CreateObject("child", root);
        SpriteRenderer childSprite = child.AddComponent<SpriteRenderer>();
        SpriteRenderer grandchildSprite = scene.CreateObject("grandchild", child).AddComponent<SpriteRenderer>();
        GameObject hidden = scene.CreateObject("hidden", root);
        // Switched off before the effect is added, because the effect looks for sprites at the
        // moment of its creation.
        hidden.SetActive(false);
        SpriteRenderer inactiveSprite = hidden.AddComponent<SpriteRenderer>();
        // This object is not switched off itself; being below an inactive parent is enough for its
        // sprite to be left alone.
        SpriteRenderer underInactive = scene.CreateObject("under", hidden).AddComponent<SpriteRenderer>();

        AutoExposureProbe effect = root.AddComponent<AutoExposureProbe>();

        Assert.All([own, childSprite, grandchildSprite], s => Assert.False(s.Enabled));
        Assert.All([inactiveSprite, underInactive], s => Assert.True(s.Enabled));

        // A whole spawn and destroy follows to show that neither turns the sprites back on.
        effect.SetSpawnParameters(["0"], asap: true);
        effect.AwaitSpawnAsync(default);
        effect.SetDestroyParameters(["0"]);
        effect.AwaitDestroyAsync(default);
        Assert.All([own, childSprite, grandchildSprite], s => Assert.False(s.Enabled));
    }

    [Fact]
    public void The_shipped_template_loads_on_the_effect_layer_with_the_default_range()
    {
        var effect = f.InstantiateShipped("AutoExposure", typeof(AutoExposure)).GetComponent<AutoExposure>()!;

        // Null parameters select the defaults, and asap writes them without a tween, so no clock
        // step is needed before the checks.
        effect.SetSpawnParameters(null, asap: true);
        Task spawn = effect.AwaitSpawnAsync(default);

        Assert.True(spawn.IsCompletedSuccessfully);
        Assert.Equal(5, effect.GameObject.Layer);
        var settings = effect.GetComponent<PostProcessVolume>()!.Profile.GetSetting<AutoExposureSettings>()!;
        Assert.Equal((new Vector2(50f, 95f), 1f), (settings.Filtering.Value, settings.KeyValue.Value));
    }
}
