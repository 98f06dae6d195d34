/*
 * Renders small scenes containing NaN or infinite numbers and judges the result by the mean colour
 * of a few patches. The bad number enters by two routes: through effect settings, which the mapper
 * turns into a frame before rendering, or through a box drawn in the scene, whose light then
 * reaches bloom. Both tests share the window fixture's renderer but build their own scene and
 * settings.
 */
using System.Numerics;
using Storyvane.PostProcessing;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Rendering.Tests.PostProcessing;

[Collection(WindowCollection.Name)]
public sealed class SanitisingTests(WindowFixture window)
{
    public static TheoryData<string, float> BadValues => new()
    {
        { "nan", float.NaN },
        { "+inf", float.PositiveInfinity },
        { "-inf", float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Not_a_number_or_infinite_settings_give_a_sane_frame(string name, float bad)
    {
        (var engine, var camera) = WindowFixture.NewScene(new Vector4(0.2f, 0.2f, 0.2f, 1));
        WindowFixture.Box(engine, 100, 50, 40, 40, new Vector3(1, 0.8f, 0.6f), 4f);
        var bloom = new BloomSettings();
        bloom.Intensity.Value = bad;
        bloom.Threshold.Value = bad;
        bloom.Color.Value = new Vector4(bad, 1, 1, 1);
        var lens = new LensDistortionSettings();
        // Infinities clamp to the range ends (a valid but extreme picture); only not-a-number reaches every parameter.
        bool nan = float.IsNaN(bad);
        // With an infinity, this and the similar choices below take a finite value instead, so a
        // clamped extreme cannot upset the patches measured at the end.
        lens.Intensity.Value = nan ? bad : 0f;
        lens.Scale.Value = nan ? bad : 1f;
        var ca = new ChromaticAberrationSettings();
        ca.Intensity.Value = bad;
        var vignette = new VignetteSettings();
        vignette.Intensity.Value = nan ? bad : 0f;
        vignette.Center.Value = new Vector2(bad, 0.5f);
        var grain = new GrainSettings();
        grain.Intensity.Value = nan ? bad : 0f;
        grain.Size.Value = bad;
        var grading = new ColorGradingSettings();
        grading.Saturation.Value = nan ? bad : 0f;
        grading.PostExposure.Value = bad;
        grading.Lift.Value = new Vector4(bad, 1, 1, bad);
        grading.MixerRedOutRedIn.Value = nan ? bad : 100f;

        Picture p = window.Render(camera, window.Renderer.Mapper.Map(bloom, lens, ca, vignette, grain, grading));
        WindowFixture.Save(p, $"bad_settings_{name}");
        // The box covers x 100..140 and y 50..90, so its patch (110..130, 60..80) stays 10 px
        // inside every edge.
        Vector3 background = p.Mean(10, 10, 20, 20);
        Vector3 box = p.Mean(110, 60, 20, 20);
        Assert.InRange(background.Y, 20, 200);
        Assert.True(box.Y > background.Y + 40, $"box {box}, background {background}");
        // This holds for NaN too: Assert.Equal compares through Equals, where NaN equals NaN,
        // unlike the == operator.
        Assert.Equal(bad, bloom.Intensity.Value); // the settings are read, never rewritten
    }

    [Fact]
    public void A_not_a_number_pixel_does_not_spread_through_bloom()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, 100, 50, 40, 40, Vector3.One, float.NaN);
        WindowFixture.Box(engine, 10, 10, 20, 20, Vector3.One, 4f);
        var bloom = new BloomSettings();
        bloom.Intensity.Value = 15;
        Picture p = window.Render(camera, window.Renderer.Mapper.Map(bloom: bloom));
        Assert.True(p.Mean(200, 100, 20, 20).Y < 3, "far from both boxes stays dark");
        // The patch starts 4 px right of the finite box, which ends at x = 30, so its light can
        // only come from bloom; without this check, a bloom that drew nothing would pass.
        Assert.True(p.Mean(34, 14, 4, 8).Y > 10, "the finite box still blooms");
    }
}
