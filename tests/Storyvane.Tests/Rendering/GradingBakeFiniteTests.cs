using System.Numerics;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Grading;

namespace Storyvane.Tests.Rendering;

public sealed class GradingBakeFiniteTests
{
    // Gamma components at or near the lower end of their range, where the inverse power is largest, with trackball
    // and contrast settings that push bright scene light further up.
    [Theory]
    [InlineData(GradingMode.HighDynamicRange, Tonemapper.None, 0.0001f, 1f, 1f, 0f, 0f)]
    [InlineData(GradingMode.HighDynamicRange, Tonemapper.ACES, 0f, 0f, 0f, 0f, 100f)]
    [InlineData(GradingMode.HighDynamicRange, Tonemapper.Neutral, 0.01f, 1f, 1f, -1f, 0f)]
    [InlineData(GradingMode.HighDynamicRange, Tonemapper.Custom, 0.001f, 2f, 0.5f, 0f, 100f)]
    [InlineData(GradingMode.LowDynamicRange, Tonemapper.None, 0f, 1f, 1f, -1f, 100f)]
    public void A_gamma_near_zero_bakes_only_finite_values(GradingMode mode, Tonemapper tonemapper, float r, float g, float b, float w, float contrast)
    {
        GradingParameters p = GradingParameters.Neutral(mode) with
        {
            Tonemapper = tonemapper,
            Gamma = new Vector4(r, g, b, w),
            Gain = new Vector4(2f, 2f, 2f, 1f),
            Contrast = contrast,
            Saturation = 100f,
            PostExposure = 5f,
        };

        Half[] texels = GradingLutBaker.BakeVolume(p);

        int bad = texels.Count(t => !Half.IsFinite(t) || t < Half.Zero || t > (Half)1f);
        Assert.Equal(0, bad);

        // The brightest corner of the table (every channel at its top input) stays bright: no black hole at the
        // centre of a light.
        float brightest = Math.Max((float)texels[^4], Math.Max((float)texels[^3], (float)texels[^2]));
        Assert.True(brightest > 0.5f, $"brightest entry {texels[^4]}, {texels[^3]}, {texels[^2]}");
    }
}
