/*
 * Renders flat-coloured scenes with automatic exposure on and checks both the picture and the
 * state the exposure pass keeps. The relation under test is shown light = luminance x key / 2^EV,
 * where EV is the log2 of the measured mean, held between a minimum and a maximum. The renderer is
 * shared and its exposure carries over from frame to frame, so tests that need a fresh start first
 * render a frame without the effect. Time moves only through the engine's tick, which therefore
 * comes before the render that should see it.
 */
using System.Numerics;
using Storyvane.PostProcessing;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Rendering.Tests.PostProcessing;

[Collection(WindowCollection.Name)]
public sealed class AutoExposureTests(WindowFixture window)
{
    /// <summary>
    /// The luminance limits are given in EV, not in linear light. The default -9 to 9 is wide
    /// enough that no field used with it here is clamped: the darkest, 0.02, lies at about -5.6 EV.
    /// low and high are the percentiles between which pixels count towards the mean.
    /// </summary>
    private static AutoExposureSettings Settings(float key, float minEv = -9f, float maxEv = 9f, EyeAdaptation type = EyeAdaptation.Progressive, float up = 2f, float down = 1f, float low = 50f, float high = 95f)
    {
        var s = new AutoExposureSettings();
        s.Filtering.Value = new Vector2(low, high);
        s.MinLuminance.Value = minEv;
        s.MaxLuminance.Value = maxEv;
        s.KeyValue.Value = key;
        s.EyeAdaptation.Value = type;
        s.SpeedUp.Value = up;
        s.SpeedDown.Value = down;
        return s;
    }

    /// <summary>
    /// Maps the settings directly, with no volume or layer involved, and leaves the other effects
    /// as they are in the empty frame.
    /// </summary>
    private static PostProcessFrame With(AutoExposureSettings s) => PostProcessFrame.None with { Exposure = SettingsMapper.MapExposure(s) };

    /// <summary>
    /// Read back after a render: X is the adapted EV in use, W the log2 of the measured mean before
    /// any clamp.
    /// </summary>
    private Vector4 State => window.Renderer.Pipeline.ScenePasses.AutoExposure.ReadState();

    [Theory]
    [InlineData(0.02f, 0.18f, -9f, 9f, 0.18)]  // a dark field is brought up to the key
    [InlineData(0.5f, 0.18f, -9f, 9f, 0.18)]
    [InlineData(4f, 0.5f, -9f, 9f, 0.5)]      // a bright field down to it
    [InlineData(8f, 0.1f, -9f, 1f, 0.4)]      // 3 EV, kept to the maximum of 1 EV: 8 x 0.1 / 2
    [InlineData(0.25f, 0.2f, 0f, 9f, 0.05)]   // -2 EV, kept to the minimum of 0 EV: 0.25 x 0.2 / 1
    public void A_uniform_field_is_exposed_to_the_target_from_the_first_frame(float luminance, float key, float minEv, float maxEv, double expected)
    {
        (var engine, var camera) = WindowFixture.NewScene(new Vector4(luminance, luminance, luminance, 1));
        window.Render(camera, PostProcessFrame.None); // the effect is off before: the first frame with it starts fresh
        Picture picture = window.Render(camera, With(Settings(key, minEv, maxEv)));
        double measured = Picture.Linear(picture.Mean(32, 32, 64, 64).Y);
        // Compared in stops, so the tolerance is relative: 0.1 EV is about 7% either way.
        Assert.InRange(Math.Log2(measured / expected), -0.1, 0.1);
        Assert.InRange(State.W, Math.Log2(luminance) - 0.01, Math.Log2(luminance) + 0.01); // the mean, before the clamp
    }

    [Theory]
    [InlineData(0.05f, 0.8f, 0.25f)]  // towards brighter: the speed up
    [InlineData(0.05f, 0.8f, 1.0f)]
    [InlineData(0.8f, 0.05f, 0.5f)]   // towards darker: the speed down
    [InlineData(0.8f, 0.05f, 2.0f)]
    public void Progressive_adaptation_follows_the_exponential_at_its_own_speed(float from, float to, float seconds)
    {
        const float up = 3f, down = 0.75f;
        (var engine, var camera) = WindowFixture.NewScene(new Vector4(from, from, from, 1));
        AutoExposureSettings s = Settings(0.18f, up: up, down: down);
        window.Render(camera, PostProcessFrame.None);
        window.Render(camera, With(s));
        camera.ClearColor = new Vector4(to, to, to, 1);
        int frames = (int)Math.Round(seconds * 60);
        Picture picture = null!;
        for (int i = 0; i < frames; i++)
        {
            // The tick must precede the render, or the last step of the adaptation would be
            // missing from the picture measured below.
            engine.Tick(); // one 1/60 s frame of the manual clock
            picture = window.Render(camera, With(s));
        }

        double start = Math.Log2(from), target = Math.Log2(to);
        double speed = to > from ? up : down;
        // From 0.05 to 0.8 in 0.25 s: 15 frames at speed 3 leave exp(-0.75) = 0.47 of the 4 EV
        // gap, so EV is -0.32 - 1.89 = -2.21 and the shown light 0.8 x 0.18 x 4.63 = 0.67.
        double expectedEv = target + ((start - target) * Math.Exp(-speed * frames / 60.0));
        Assert.InRange(State.X, expectedEv - 0.02, expectedEv + 0.02);
        double shown = Picture.Linear(picture.Mean(32, 32, 64, 64).Y);
        double expectedShown = to * 0.18 / Math.Pow(2, expectedEv);
        Assert.InRange(Math.Log2(shown / expectedShown), -0.1, 0.1);
    }

    [Fact]
    public void Fixed_adaptation_jumps_to_the_new_target_at_once()
    {
        (var engine, var camera) = WindowFixture.NewScene(new Vector4(0.05f, 0.05f, 0.05f, 1));
        // At these speeds a progressive adaptation would cover under 0.001 EV in one tick, so only
        // a jump can pass.
        AutoExposureSettings s = Settings(0.18f, type: EyeAdaptation.Fixed, up: 0.01f, down: 0.01f);
        window.Render(camera, With(s));
        engine.Tick();
        camera.ClearColor = new Vector4(2f, 2f, 2f, 1);
        window.Render(camera, With(s));
        // log2(2) = 1 EV, the new field's own value.
        Assert.InRange(State.X, 0.99f, 1.01f);
    }

    [Theory]
    [InlineData(12, 12, 50f, 95f, 0.05)]   // 0.4% of the picture, far above the upper bound: ignored
    [InlineData(12, 12, 1f, 99f, 0.05)]    // still under the top 1%
    [InlineData(140, 80, 1f, 99f, -1.0)]   // a third of the picture counts in a plain mean: the average rises by over 1 EV
    public void Filtering_ignores_a_small_very_bright_sprite(int w, int h, float low, float high, double within)
    {
        (var engine, var camera) = WindowFixture.NewScene(new Vector4(0.1f, 0.1f, 0.1f, 1));
        window.Render(camera, PostProcessFrame.None);
        window.Render(camera, With(Settings(0.18f, low: low, high: high)));
        float plain = State.W;
        WindowFixture.Box(engine, 40, 30, w, h, Vector3.One, 300f);
        window.Render(camera, PostProcessFrame.None);
        window.Render(camera, With(Settings(0.18f, low: low, high: high)));
        float withSprite = State.W;
        // The sign of within picks the check: positive bounds the change both ways, negative
        // demands a rise larger than its magnitude. A sprite on 30% of the picture, 11.6 EV
        // brighter, would lift an untrimmed mean by about 3.5 EV.
        if (within > 0)
        {
            Assert.InRange(withSprite - plain, -within, within);
        }
        else
        {
            Assert.True(withSprite - plain > -within, $"mean {plain} EV without the sprite, {withSprite} EV with it");
        }
    }
}
