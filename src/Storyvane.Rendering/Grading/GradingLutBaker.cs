using System.Numerics;
using Storyvane.PostProcessing;

namespace Storyvane.Rendering.Grading;

/// <summary>
/// Bakes the whole grading of <see cref="GradingParameters"/> into one <see cref="Size"/>³ table laid out as a strip
/// (width Size², height Size; slice = blue, x in slice = red, row = green), holding sRGB-encoded display values.
/// </summary>
/// <remarks>
/// Low range and external modes are indexed by the sRGB-encoded colour clamped to 0..1; high range by the LogC
/// encoding of the scene light. The order of operations: post-exposure (high range), white balance, contrast
/// (a power around mid grey 0.18), colour filter, channel mixer, lift/gamma/gain, hue shift, saturation, then the
/// tonemapper (high range) or a clamp and the low-range table mixed in by its contribution (low range).
/// </remarks>
public static class GradingLutBaker
{
    public const int Size = 32;

    /// <summary>RGBA half-float texels of the strip, rows from green 0.</summary>
    public static Half[] Bake(GradingParameters p) => Bake(p, volume: false);

    /// <summary>The same table as RGBA half-float texels of a 3D texture: red fastest, then green, then blue.</summary>
    public static Half[] BakeVolume(GradingParameters p) => Bake(p, volume: true);

    private static Half[] Bake(GradingParameters p, bool volume)
    {
        var texels = new Half[Size * Size * Size * 4];
        Func<Vector3, Vector3> grade = Grader(p);
        bool logInput = UsesLogInput(p.Mode);
        float step = 1f / (Size - 1);
        for (int b = 0; b < Size; b++)
        {
            for (int g = 0; g < Size; g++)
            {
                for (int r = 0; r < Size; r++)
                {
                    var coord = new Vector3(r * step, g * step, b * step);
                    Vector3 input = logInput
                        ? new Vector3(ColorMath.LogCToLinear(coord.X), ColorMath.LogCToLinear(coord.Y), ColorMath.LogCToLinear(coord.Z))
                        : coord;
                    Vector3 output = grade(input);
                    int i = (volume ? (((b * Size) + g) * Size) + r : (g * Size * Size) + (b * Size) + r) * 4;
                    texels[i] = (Half)output.X;
                    texels[i + 1] = (Half)output.Y;
                    texels[i + 2] = (Half)output.Z;
                    texels[i + 3] = (Half)1f;
                }
            }
        }

        return texels;
    }

    /// <summary>True when the table is indexed by the LogC encoding of scene light (the high-range mode).</summary>
    public static bool UsesLogInput(GradingMode mode) => mode is not (GradingMode.LowDynamicRange or GradingMode.External);

    /// <summary>
    /// The function the table samples: from the table's input (sRGB-encoded colour, or linear scene light in high
    /// range) to the sRGB-encoded display colour.
    /// </summary>
    public static Func<Vector3, Vector3> Grader(GradingParameters p)
    {
        if (p.Mode == GradingMode.External)
        {
            LookupTable3D? external = p.ExternalLut;
            return external is null ? c => c : c => Vector3.Clamp(external.Sample(c), Vector3.Zero, Vector3.One);
        }

        bool high = UsesLogInput(p.Mode);
        Matrix4x4 balance = WhiteBalance.Matrix(p.Temperature, p.Tint);
        float exposure = high ? MathF.Pow(2f, p.PostExposure) : 1f;
        CustomToneCurve? custom = high && p.Tonemapper == Tonemapper.Custom
            ? new CustomToneCurve(p.ToeStrength, p.ToeLength, p.ShoulderStrength, p.ShoulderLength, p.ShoulderAngle, p.ToneGamma)
            : null;
        Vector3 lift = new Vector3(p.Lift.X, p.Lift.Y, p.Lift.Z) - Vector3.One + new Vector3(p.Lift.W);
        Vector3 gain = new Vector3(p.Gain.X, p.Gain.Y, p.Gain.Z) * (1f + p.Gain.W);
        Vector3 gamma = Vector3.Max(new Vector3(p.Gamma.X, p.Gamma.Y, p.Gamma.Z) * (1f + p.Gamma.W), new Vector3(0.01f));
        float contrast = 1f + (p.Contrast / 100f);
        float saturation = 1f + (p.Saturation / 100f);
        return input =>
        {
            Vector3 c = high ? input * exposure : ColorMath.SrgbToLinear(input);
            c = WhiteBalance.Apply(balance, c);
            c = Vector3.Max(c, Vector3.Zero);
            if (contrast != 1f)
            {
                c = new Vector3(Contrast(c.X, contrast), Contrast(c.Y, contrast), Contrast(c.Z, contrast));
            }

            c *= p.ColorFilter;
            c = new Vector3(Vector3.Dot(p.MixerRed, c), Vector3.Dot(p.MixerGreen, c), Vector3.Dot(p.MixerBlue, c));
            c = Vector3.Max(c, Vector3.Zero);
            c = gain * (c + (lift * (Vector3.One - Vector3.Min(c, Vector3.One))));
            c = Vector3.Max(c, Vector3.Zero);
            c = new Vector3(MathF.Pow(c.X, 1f / gamma.X), MathF.Pow(c.Y, 1f / gamma.Y), MathF.Pow(c.Z, 1f / gamma.Z));
            if (p.HueShift != 0f)
            {
                c = ColorMath.RotateHue(c, p.HueShift);
            }

            float luma = Vector3.Dot(c, ColorMath.Luma);
            c = Vector3.Max(new Vector3(luma) + ((c - new Vector3(luma)) * saturation), Vector3.Zero);
            if (high)
            {
                c = p.Tonemapper switch
                {
                    Tonemapper.Neutral => new Vector3(ColorMath.Neutral(c.X), ColorMath.Neutral(c.Y), ColorMath.Neutral(c.Z)),
                    Tonemapper.ACES => new Vector3(ColorMath.Aces(c.X), ColorMath.Aces(c.Y), ColorMath.Aces(c.Z)),
                    Tonemapper.Custom when custom is not null => new Vector3(custom.Evaluate(c.X), custom.Evaluate(c.Y), custom.Evaluate(c.Z)),
                    _ => c,
                };
            }

            Vector3 display = ColorMath.LinearToSrgb(Vector3.Clamp(c, Vector3.Zero, Vector3.One));
            if (!high && p.LdrLut is { } ldr && p.LdrLutContribution > 0f)
            {
                display = Vector3.Lerp(display, Vector3.Clamp(ldr.Sample(display), Vector3.Zero, Vector3.One), p.LdrLutContribution);
            }

            return display;
        };
    }

    private static float Contrast(float x, float power) => x <= 0f ? 0f : 0.18f * MathF.Pow(x / 0.18f, power);
}
