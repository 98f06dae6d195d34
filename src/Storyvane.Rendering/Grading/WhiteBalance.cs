using System.Numerics;
using System.Runtime.CompilerServices;

namespace Storyvane.Rendering.Grading;

/// <summary>
/// White balance as a von Kries adaptation in CAT02 cone space: neutral (the 6500 K white of the Planckian locus)
/// is moved to a white of another temperature and tint.
/// </summary>
/// <remarks>
/// Temperature t (-100..100) picks the colour temperature 6500 K · 2^(-t/100): positive is warmer (towards yellow),
/// negative cooler (towards blue). Tint (-100..100) moves the white's CIE y by -0.1 · tint/100: positive is towards
/// magenta, negative towards green. The locus uses the cubic approximation of Kim et al. (2002).
/// </remarks>
public static class WhiteBalance
{
    private static readonly Matrix4x4 SrgbToXyz = Rows(
        new(0.4124564f, 0.3575761f, 0.1804375f),
        new(0.2126729f, 0.7151522f, 0.0721750f),
        new(0.0193339f, 0.1191920f, 0.9503041f));

    private static readonly Matrix4x4 Cat02 = Rows(
        new(0.7328f, 0.4296f, -0.1624f),
        new(-0.7036f, 1.6975f, 0.0061f),
        new(0.0030f, 0.0136f, 0.9834f));

    /// <summary>The linear-sRGB matrix for <paramref name="temperature"/> and <paramref name="tint"/>; identity at 0, 0.</summary>
    public static Matrix4x4 Matrix(float temperature, float tint)
    {
        if (temperature == 0f && tint == 0f)
        {
            return Matrix4x4.Identity;
        }

        Matrix4x4 toLms = SrgbToXyz * Cat02; // row-vector convention: v * A * B applies A first
        Matrix4x4.Invert(toLms, out Matrix4x4 fromLms);
        Vector3 reference = Lms(Locus(6500f), 0f);
        Vector3 target = Lms(Locus(6500f * MathF.Pow(2f, -temperature / 100f)), tint);
        Vector3 scale = target / reference;
        return toLms * Matrix4x4.CreateScale(scale) * fromLms;
    }

    /// <summary>Applies a matrix from <see cref="Matrix"/> to a linear colour.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector3 Apply(Matrix4x4 m, Vector3 c) => Vector3.Transform(c, m);

    private static Vector3 Lms(Vector2 xy, float tint)
    {
        float y = xy.Y - (0.1f * tint / 100f);
        var xyz = new Vector3(xy.X / y, 1f, (1f - xy.X - y) / y);
        return Vector3.Transform(xyz, Cat02);
    }

    private static Vector2 Locus(float kelvin)
    {
        float t = Math.Clamp(kelvin, 1667f, 25000f);
        float t2 = t * t, t3 = t2 * t;
        float x = t <= 4000f
            ? (-0.2661239e9f / t3) - (0.2343589e6f / t2) + (0.8776956e3f / t) + 0.179910f
            : (-3.0258469e9f / t3) + (2.1070379e6f / t2) + (0.2226347e3f / t) + 0.240390f;
        float x2 = x * x, x3 = x2 * x;
        float y = t <= 2222f ? (-1.1063814f * x3) - (1.34811020f * x2) + (2.18555832f * x) - 0.20219683f
            : t <= 4000f ? (-0.9549476f * x3) - (1.37418593f * x2) + (2.09137015f * x) - 0.16748867f
            : (3.0817580f * x3) - (5.87338670f * x2) + (3.75112997f * x) - 0.37001483f;
        return new Vector2(x, y);
    }

    /// <summary>A matrix for row vectors (v * M) from the rows of the usual column-vector matrix.</summary>
    private static Matrix4x4 Rows(Vector3 r0, Vector3 r1, Vector3 r2) => new(
        r0.X, r1.X, r2.X, 0,
        r0.Y, r1.Y, r2.Y, 0,
        r0.Z, r1.Z, r2.Z, 0,
        0, 0, 0, 1);
}
