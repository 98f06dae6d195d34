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
}
