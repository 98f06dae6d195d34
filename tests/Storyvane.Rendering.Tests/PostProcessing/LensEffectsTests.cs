using System.Numerics;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.Grading;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Rendering.Tests.PostProcessing;

[Collection(WindowCollection.Name)]
public sealed class LensEffectsTests(WindowFixture window)
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Aberration_separates_channels_at_the_edges(bool fast)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, 10, 0, 12, WindowFixture.Height, Vector3.One);
        WindowFixture.Box(engine, 122, 0, 12, WindowFixture.Height, Vector3.One);
        var ca = new ChromaticAberrationSettings();
        ca.Intensity.Value = 1f;
        ca.FastMode.Value = fast;
        Picture plain = window.Render(camera, PostProcessFrame.None);
        Picture fringed = window.Render(camera, window.Renderer.Mapper.Map(aberration: ca));
        WindowFixture.Save(fringed, $"aberration_{(fast ? "fast" : "full")}");
        static float Separation(Picture p, int x0, int x1)
        {
            float max = 0;
            for (int x = x0; x < x1; x++)
            {
                Vector3 c = p.At(x, WindowFixture.Height / 2);
                max = MathF.Max(max, MathF.Abs(c.X - c.Z));
            }

            return max;
        }

        Assert.True(Separation(plain, 0, 40) < 2);
        Assert.True(Separation(fringed, 0, 40) > 40, $"edge separation {Separation(fringed, 0, 40)}");
        Assert.True(Separation(fringed, 118, 138) < 8, $"centre separation {Separation(fringed, 118, 138)}");
    }

    private static int BrightestColumn(Picture p, int y, int from, int to)
    {
        int best = from;
        for (int x = from; x < to; x++)
        {
            if (p.At(x, y).Y > p.At(best, y).Y)
            {
                best = x;
            }
        }

        return best;
    }

    [Theory]
    [InlineData(30f, -1)]  // barrel: each pixel samples from further out, so a line near the edge shows closer to the centre
    [InlineData(-30f, 1)]  // pincushion: the other way
    public void Distortion_moves_the_lines_of_a_grid(float intensity, int direction)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, 220, 0, 3, WindowFixture.Height, Vector3.One);
        var lens = new LensDistortionSettings();
        lens.Intensity.Value = intensity;
        Picture plain = window.Render(camera, PostProcessFrame.None);
        Picture distorted = window.Render(camera, window.Renderer.Mapper.Map(lens: lens));
        int y = WindowFixture.Height / 2;
        int before = BrightestColumn(plain, y, 150, 256);
        int after = BrightestColumn(distorted, y, 150, 256);
        Assert.True(Math.Sign(after - before) == direction && Math.Abs(after - before) >= 4, $"line at {before} moved to {after}");

        (var gridEngine, var gridCamera) = WindowFixture.NewScene();
        WindowFixture.FullScreen(gridEngine, GeneratedTextures.Grid("grid", WindowFixture.Width, WindowFixture.Height, 16));
        WindowFixture.Save(window.Render(gridCamera, window.Renderer.Mapper.Map(lens: lens)), $"distortion_{intensity}");
    }

    [Fact]
    public void Grain_noise_follows_intensity()
    {
        double Noise(float intensity)
        {
            (var engine, var camera) = WindowFixture.NewScene(new Vector4(0.2f, 0.2f, 0.2f, 1));
            var grain = new GrainSettings();
            grain.Intensity.Value = intensity;
            grain.LumContrib.Value = 0f;
            Picture p = window.Render(camera, window.Renderer.Mapper.Map(grain: grain));
            if (intensity >= 0.6f)
            {
                WindowFixture.Save(p, "grain");
            }

            return p.Deviation(0, 0, WindowFixture.Width, WindowFixture.Height);
        }

        double none = Noise(0f), low = Noise(0.2f), high = Noise(0.6f);
        Assert.True(none < 1.0, $"dither alone gave {none}");
        Assert.True(low > none + 2, $"low {low}, none {none}");
        Assert.True(high > low * 2, $"high {high}, low {low}");
    }

    /// <summary>
    /// What lies outside the scene is black: where the lens reads beyond the picture (barrel distortion, a scale
    /// under 1) the corners are black with a clean edge, not the border pixels smeared outwards; a lens that stays
    /// inside (pincushion) leaves them.
    /// </summary>
    [Theory]
    [InlineData(50f, 1f, true)]
    [InlineData(30f, 1f, true)]
    [InlineData(0f, 0.8f, true)]
    [InlineData(-30f, 1f, false)]
    public void Outside_the_scene_is_black(float intensity, float scale, bool outside)
    {
        (var engine, var camera) = WindowFixture.NewScene(Vector4.One);
        var lens = new LensDistortionSettings();
        lens.Intensity.Value = intensity;
        lens.Scale.Value = scale;
        Picture p = window.Render(camera, window.Renderer.Mapper.Map(lens: lens));
        WindowFixture.Save(p, $"distortion_edge_{intensity}_{scale}");
        Assert.InRange(p.Mean(120, 64, 16, 16).Y, 253f, 255f);
        float corners = (p.Mean(0, 0, 3, 3).Y + p.Mean(WindowFixture.Width - 3, WindowFixture.Height - 3, 3, 3).Y) / 2f;
        if (outside)
        {
            Assert.True(corners < 2f, $"corners {corners}");
        }
        else
        {
            Assert.True(corners > 253f, $"corners {corners}");
        }
    }

    /// <summary>
    /// The fringe follows its offset smoothly: along a vertical edge the offset grows with the distance from the
    /// middle row, and a channel carried by a filtered tap changes by a small step from row to row (taps at the
    /// nearest texel jumped between black and white: stair-steps along curves).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Aberration_fringes_move_smoothly(bool fast)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, 0, 0, 60, WindowFixture.Height, Vector3.One);
        var ca = new ChromaticAberrationSettings();
        ca.Intensity.Value = 1f;
        ca.FastMode.Value = fast;
        Picture p = window.Render(camera, window.Renderer.Mapper.Map(aberration: ca));
        WindowFixture.Save(p, $"aberration_edge_{(fast ? "fast" : "full")}");
        float worst = 0f, spread = 0f;
        for (int x = 54; x < 66; x++)
        {
            for (int y = 1; y < WindowFixture.Height; y++)
            {
                float above = ColorMath.SrgbToLinear(p.At(x, y - 1).Z / 255f), here = ColorMath.SrgbToLinear(p.At(x, y).Z / 255f);
                worst = MathF.Max(worst, MathF.Abs(here - above));
                spread = MathF.Max(spread, MathF.Abs(ColorMath.SrgbToLinear(p.At(x, 0).Z / 255f) - ColorMath.SrgbToLinear(p.At(x, WindowFixture.Height / 2).Z / 255f)));
            }
        }

        Assert.True(spread > 0.3f, $"the fringe does not move along the edge ({spread})");
        Assert.True(worst < 0.1f, $"a row-to-row step of {worst} in linear blue");
    }

    /// <summary>
    /// Three taps that each give one channel (the built-in spectrum) are read as one gather of that channel each and
    /// filtered in the shader: the picture is the one the general filtered taps draw. A spectrum that lets a trace of
    /// green and blue into every tap takes the general taps.
    /// </summary>
    [Fact]
    public void One_channel_taps_draw_what_the_general_taps_draw()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.FullScreen(engine, GeneratedTextures.Grid("grid", 256, 144, 12));
        var lens = new LensDistortionSettings();
        lens.Intensity.Value = 25f;
        var ca = new ChromaticAberrationSettings();
        ca.Intensity.Value = 1f;
        PostProcessFrame channels = window.Renderer.Mapper.Map(lens: lens, aberration: ca);
        Assert.True(window.Renderer.Pipeline.FeaturesOf(channels).HasFlag(UberFeatures.AberrationChannels));
        Picture gathered = window.Render(camera, channels);

        ca.SpectralLut.Value = new Storyvane.Engine.Rendering.Texture("traced spectrum") { Width = 3, Height = 1, Pixels = [255, 1, 1, 255, 1, 255, 1, 255, 1, 1, 255, 255] };
        PostProcessFrame general = window.Renderer.Mapper.Map(lens: lens, aberration: ca);
        Assert.Equal(UberFeatures.Aberration, window.Renderer.Pipeline.FeaturesOf(general) & (UberFeatures.Aberration | UberFeatures.AberrationChannels));
        Picture filtered = window.Render(camera, general);
        WindowFixture.Save(gathered, "aberration_channels");
        // Within the dither (each frame its own, up to 2 levels apart) and the trace (a level near black); a tap
        // filtered from the wrong texels would be off by a grid line's brightness.
        Assert.True(gathered.MaxDifference(filtered) <= 3, $"largest difference {gathered.MaxDifference(filtered)}");
        Assert.True(gathered.MaxDifference(window.Render(camera, PostProcessFrame.None)) > 100, "the fringes show");
    }
}
