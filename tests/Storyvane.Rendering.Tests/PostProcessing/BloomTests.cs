using System.Numerics;
using Storyvane.PostProcessing;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Rendering.Tests.PostProcessing;

[Collection(WindowCollection.Name)]
public sealed class BloomTests(WindowFixture window)
{
    /// <summary>Green level 14 px outside a 24x24 box at the centre, with the given box brightness and bloom.</summary>
    private float GlowBeside(float brightness, float intensity, float threshold, bool fast = false, float knee = 0f)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, 116, 60, 24, 24, Vector3.One, brightness);
        var bloom = new BloomSettings();
        bloom.Intensity.Value = intensity;
        bloom.Threshold.Value = threshold;
        bloom.FastMode.Value = fast;
        bloom.SoftKnee.Value = knee;
        Picture picture = window.Render(camera, window.Renderer.Mapper.Map(bloom: bloom));
        if (brightness > 2 && intensity >= 20 && !fast)
        {
            WindowFixture.Save(picture, "bloom");
        }

        return picture.Mean(116 + 24 + 12, 68, 4, 8).Y;
    }

    [Theory]
    [InlineData(6f, 10f, 1f, false, true)]   // bright sprite spreads
    [InlineData(6f, 10f, 1f, true, true)]    // also in fast mode
    [InlineData(0.8f, 10f, 1f, false, false)] // below the threshold: nothing
    [InlineData(6f, 10f, 8f, false, false)]   // threshold above the sprite: nothing
    [InlineData(6f, 0f, 1f, false, false)]    // intensity 0: off
    public void Bright_sprites_bloom_into_their_surroundings(float brightness, float intensity, float threshold, bool fast, bool spreads)
    {
        float glow = GlowBeside(brightness, intensity, threshold, fast);
        if (spreads)
        {
            Assert.True(glow > 20, $"expected a glow beside the sprite, got {glow}");
        }
        else
        {
            Assert.True(glow < 2, $"expected no glow beside the sprite, got {glow}");
        }
    }

    [Fact]
    public void A_soft_knee_lets_values_just_below_the_threshold_glow_a_little()
    {
        float hard = GlowBeside(1.8f, 15f, 2f, knee: 0f);
        float soft = GlowBeside(1.8f, 15f, 2f, knee: 1f);
        Assert.True(hard < 2 && soft > hard + 3, $"hard knee {hard}, soft knee {soft}");
    }

    [Fact]
    public void Higher_intensity_spreads_more_light()
    {
        float low = GlowBeside(6f, 8f, 1f);
        float high = GlowBeside(6f, 20f, 1f);
        Assert.True(high > low * 1.5f, $"intensity 20 gave {high}, intensity 8 gave {low}");
    }

    [Fact]
    public void Tint_colours_the_glow()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, 116, 60, 24, 24, Vector3.One, 6f);
        var bloom = new BloomSettings();
        bloom.Intensity.Value = 15f;
        bloom.Color.Value = new Vector4(1, 0, 0, 1);
        Vector3 glow = window.Render(camera, window.Renderer.Mapper.Map(bloom: bloom)).Mean(152, 68, 4, 8);
        Assert.True(glow.X > 20 && glow.Y < 2 && glow.Z < 2, $"glow {glow}");
    }

    private static float Linear(float code) => Storyvane.Rendering.Grading.ColorMath.SrgbToLinear(code / 255f);

    /// <summary>
    /// Green light of the whole picture (linear units × pixels) with a small square source at (x, y) whose colour
    /// is (1, 0.05, 1) × brightness: its brightness (the largest channel) is over the threshold, but its green and
    /// the green of its glow stay under 1, so nothing of the halo is clipped away, not even on the source.
    /// </summary>
    private (float Energy, Picture Picture) Halo(float x, float y, int size, bool fast, float diffusion, float brightness = 8f, float green = 0.05f)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, x, y, size, size, new Vector3(1f, green, 1f), brightness);
        var bloom = new BloomSettings();
        bloom.Intensity.Value = 10f; // gain 1
        bloom.Threshold.Value = 1f;
        bloom.SoftKnee.Value = 0f;
        bloom.Diffusion.Value = diffusion;
        bloom.FastMode.Value = fast;
        Picture p = window.Render(camera, window.Renderer.Mapper.Map(bloom: bloom));
        float energy = 0f;
        for (int j = 0; j < p.Height; j++)
        {
            for (int i = 0; i < p.Width; i++)
            {
                energy += Linear(p.At(i, j).Y);
            }
        }

        return (energy, p);
    }

    /// <summary>
    /// A small bright source moved in quarter-pixel steps over two blocks of the first bloom level keeps its halo:
    /// every filter of the pyramid keeps the light it is given, so only the threshold could make the halo depend on
    /// where the source sits, and it is applied to each scene pixel before any averaging. Expected green light:
    /// size² × 8 × g from the source and size² × (8 − 1) × g from its glow at gain 1, g being the source's green (the coarsest levels,
    /// clamped at the picture's edge, give a little back on a picture this small).
    /// </summary>
    [Theory]
    [InlineData(4, false, 7f)]
    [InlineData(4, true, 7f)]
    [InlineData(2, false, 7f)]
    [InlineData(2, true, 7f)]
    [InlineData(4, false, 1f)]
    [InlineData(2, true, 1f)]
    public void A_small_source_keeps_its_halo_at_any_sub_pixel_position(int size, bool fast, float diffusion)
    {
        // The 2 px source is given twice the green of the 4 px one: the faintest part of its halo then stays above
        // the 8-bit picture's smallest step, which would otherwise round a few per cent of its light away.
        float green = size < 4 ? 0.1f : 0.05f;
        (float background, _) = Halo(120f, 64f, size, fast, diffusion, 0f, green);
        var energies = new List<float>();
        for (int step = 0; step < 32; step++)
        {
            (float e, Picture p) = Halo(120f + (step * 0.25f), 64f + (step * 0.125f), size, fast, diffusion, 8f, green);
            energies.Add(e - background);
            if (step == 0 && size == 4 && !fast && diffusion == 7f)
            {
                WindowFixture.Save(p, "bloom_small_source");
            }
        }

        float expected = size * size * (8f + 7f) * green;
        float min = energies.Min(), max = energies.Max();
        Assert.True(max <= min * 1.1f, $"light from {min} to {max} ({string.Join(", ", energies.Select(e => e.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))})");
        Assert.True(min >= 0.9f * expected && max <= 1.25f * expected, $"light from {min} to {max}, expected {expected}");
    }

    /// <summary>Linear light at a point of the picture (pixel centres at half coordinates), interpolated bilinearly.</summary>
    private static float LinearAt(Picture p, float x, float y)
    {
        float fx = x - 0.5f, fy = y - 0.5f;
        int i = (int)MathF.Floor(fx), j = (int)MathF.Floor(fy);
        float u = fx - i, v = fy - j;
        return ((1 - v) * (((1 - u) * Linear(p.At(i, j).Y)) + (u * Linear(p.At(i + 1, j).Y))))
            + (v * (((1 - u) * Linear(p.At(i, j + 1).Y)) + (u * Linear(p.At(i + 1, j + 1).Y))));
    }

    /// <summary>
    /// The halo of a small source is round: at the same distance from the source's centre, the glow along the axes
    /// and along the diagonals is the same within 20% (a box pyramid read through tents gave 0.68 at 8 px; the
    /// quarter-resolution grid still shows a little at 8-12 px).
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(7f, false)]
    [InlineData(1f, true)]
    [InlineData(7f, true)]
    public void A_small_source_has_a_round_halo(float diffusion, bool fast)
    {
        (_, Picture p) = Halo(126f, 70f, 4, fast, diffusion, 40f, 1f);
        WindowFixture.Save(p, $"bloom_round_{diffusion}_{fast}");
        const float cx = 128f, cy = 72f; // the source covers pixels 126..129 and 70..73
        var ratios = new List<float>();
        foreach (float r in new[] { 8f, 12f, 16f, 24f })
        {
            float d = r / MathF.Sqrt(2f);
            float axis = (LinearAt(p, cx + r, cy) + LinearAt(p, cx - r, cy) + LinearAt(p, cx, cy + r) + LinearAt(p, cx, cy - r)) / 4f;
            float diagonal = (LinearAt(p, cx + d, cy + d) + LinearAt(p, cx - d, cy - d) + LinearAt(p, cx + d, cy - d) + LinearAt(p, cx - d, cy + d)) / 4f;
            Assert.True(axis > 0.002f, $"no glow at {r} px");
            ratios.Add(axis / diagonal);
        }

        Assert.True(ratios.All(q => q is > 0.8f and < 1.25f), $"axis / diagonal at 8, 12, 16, 24 px: {string.Join(", ", ratios)}");
    }

    /// <summary>
    /// Lens dirt multiplies the glow by 1 + intensity x the dirt's linear colour: beside a bright box, the glow over
    /// the white half of a dirt texture is that much stronger than over its black half. The dirt is baked once per
    /// texture and size: a new intensity needs no new bake, a new texture is baked and shown on its first frame.
    /// </summary>
    [Fact]
    public void Lens_dirt_multiplies_the_glow_and_is_baked_once_per_texture()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, 116, 60, 24, 24, Vector3.One, 6f);
        var bloom = new BloomSettings();
        bloom.Intensity.Value = 10f;
        bloom.DirtTexture.Value = Storyvane.Rendering.Content.GeneratedTextures.HalfMask("half dirt", 64, 36);
        int bakes = window.Renderer.Pipeline.LensBakeCount;
        (double Left, double Right) Glow(float dirtIntensity)
        {
            bloom.DirtIntensity.Value = dirtIntensity;
            Picture p = window.Render(camera, window.Renderer.Mapper.Map(bloom: bloom));
            return (Picture.Linear(p.Mean(116 - 12 - 4, 68, 4, 8).Y), Picture.Linear(p.Mean(116 + 24 + 12, 68, 4, 8).Y));
        }

        foreach (float intensity in new[] { 1f, 3f })
        {
            (double left, double right) = Glow(intensity);
            Assert.True(right > 0.01, $"a glow on the clean side ({right})");
            Assert.InRange(left / right, (1 + intensity) * 0.9, (1 + intensity) * 1.1);
        }

        Assert.Equal(bakes + 1, window.Renderer.Pipeline.LensBakeCount);
        (double cleanLeft, double cleanRight) = Glow(1f);
        bloom.DirtTexture.Value = Storyvane.Rendering.Content.GeneratedTextures.Solid("white dirt", 64, 36, 255, 255, 255);
        (double whiteLeft, double whiteRight) = Glow(1f);
        Assert.Equal(bakes + 2, window.Renderer.Pipeline.LensBakeCount);
        Assert.InRange(whiteRight / cleanRight, 1.8, 2.2);
        Assert.InRange(whiteLeft / cleanLeft, 0.9, 1.1);
    }
}
