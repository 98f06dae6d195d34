using System.Numerics;
using System.Runtime.CompilerServices;

namespace Storyvane.Rendering.Grading;

/// <summary>Colour transfer functions and tone curves, on the CPU, as the renderer bakes them.</summary>
public static class ColorMath
{
    /// <summary>Luma weights of Rec. 709 primaries (linear light).</summary>
    public static readonly Vector3 Luma = new(0.2126f, 0.7152f, 0.0722f);

    /// <summary>The sRGB encoding (IEC 61966-2-1) of a linear value; negative values give 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float LinearToSrgb(float c)
    {
        c = MathF.Max(c, 0f);
        return c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;
    }

    /// <summary>The linear value of an sRGB-encoded value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SrgbToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 LinearToSrgb(Vector3 c) => new(LinearToSrgb(c.X), LinearToSrgb(c.Y), LinearToSrgb(c.Z));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 SrgbToLinear(Vector3 c) => new(SrgbToLinear(c.X), SrgbToLinear(c.Y), SrgbToLinear(c.Z));

    /// <summary>
    /// The logarithmic curve of ARRI LogC (EI 800), used down to zero light (LogC itself turns linear below 0.0106):
    /// the scene-referred table is indexed by it. 0 maps to about 0.069, 55 to about 1; negative light counts as 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float LogC(float x) => (0.247190f * MathF.Log10((5.555556f * MathF.Max(x, 0f)) + 0.052272f)) + 0.385537f;

    /// <summary>Inverse of <see cref="LogC(float)"/>; codes below that of zero light give 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float LogCToLinear(float t) => MathF.Max((MathF.Pow(10f, (t - 0.385537f) / 0.247190f) - 0.052272f) / 5.555556f, 0f);

    /// <summary>
    /// The ACES filmic curve in Krzysztof Narkowicz's fit: x(2.51x + 0.03) / (x(2.43x + 0.59) + 0.14), clamped to 0..1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Aces(float x)
    {
        x = MathF.Max(x, 0f);
        return Math.Clamp(x * ((2.51f * x) + 0.03f) / ((x * ((2.43f * x) + 0.59f)) + 0.14f), 0f, 1f);
    }

    /// <summary>
    /// The neutral curve: John Hable's filmic operator with A 0.15, B 0.50, C 0.10, D 0.20, E 0.02, F 0.30,
    /// normalised so that the white point 11.2 maps to 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Neutral(float x)
    {
        x = MathF.Max(x, 0f);
        return Math.Clamp(Hable(x) / Hable(11.2f), 0f, 1f);
    }

    /// <summary>A hue rotation by <paramref name="degrees"/> through HSV.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 RotateHue(Vector3 c, float degrees)
    {
        float max = MathF.Max(c.X, MathF.Max(c.Y, c.Z));
        float min = MathF.Min(c.X, MathF.Min(c.Y, c.Z));
        float delta = max - min;
        if (delta <= 1e-7f)
        {
            return c;
        }

        float h = max == c.X ? (c.Y - c.Z) / delta : max == c.Y ? 2f + ((c.Z - c.X) / delta) : 4f + ((c.X - c.Y) / delta);
        h = ((h / 6f) + (degrees / 360f)) % 1f;
        if (h < 0)
        {
            h += 1f;
        }

        float s = delta / max;
        return HsvToRgb(h, s, max);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 HsvToRgb(float h, float s, float v)
    {
        float k(float n)
        {
            float t = (n + (h * 6f)) % 6f;
            return v - (v * s * MathF.Max(0f, MathF.Min(MathF.Min(t, 4f - t), 1f)));
        }

        return new Vector3(k(5f), k(3f), k(1f));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Hable(float x)
    {
        const float a = 0.15f, b = 0.50f, c = 0.10f, d = 0.20f, e = 0.02f, f = 0.30f;
        return (((x * ((a * x) + (c * b))) + (d * e)) / ((x * ((a * x) + b)) + (d * f))) - (e / f);
    }
}
