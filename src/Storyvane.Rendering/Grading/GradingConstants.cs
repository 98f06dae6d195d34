using System.Numerics;
using Storyvane.PostProcessing;
using System.Runtime.CompilerServices;

namespace Storyvane.Rendering.Grading;

/// <summary>
/// The constants of one grading's steps, worked out once from its <see cref="GradingParameters"/>: the baker's
/// per-colour grading runs on them, and so does the shader's per-pixel grading (grading_exact.glsl), so both follow
/// the same formulas.
/// </summary>
/// <param name="BalanceRed">Row of the red output of the white balance (times the post-exposure in high range).</param>
/// <param name="Limit">The brightest input light: 1 in low range (its input is kept to 0..1), the largest half-float otherwise.</param>
/// <param name="Contrast">The power of the contrast around mid grey 0.18 (1: none).</param>
/// <param name="MixerRed">Row of the red output of the channel mixer, times the colour filter.</param>
/// <param name="Lift">Lift minus 1 plus its w: what is added to black, fading out towards white.</param>
/// <param name="Gain">Gain times 1 plus its w.</param>
/// <param name="InverseGamma">1 over gamma times 1 plus its w (gamma kept to 0.01 and up).</param>
/// <param name="HueShift">The hue shift in degrees.</param>
/// <param name="Saturation">The factor on the distance from the luma.</param>
/// <param name="Curve">The custom tone curve, when that is the tonemapper in high range.</param>
public readonly record struct GradingConstants(
    Vector3 BalanceRed,
    Vector3 BalanceGreen,
    Vector3 BalanceBlue,
    float Limit,
    float Contrast,
    Vector3 MixerRed,
    Vector3 MixerGreen,
    Vector3 MixerBlue,
    Vector3 Lift,
    Vector3 Gain,
    Vector3 InverseGamma,
    float HueShift,
    float Saturation,
    CustomToneCurve? Curve)
{
    /// <summary>The brightest light the grading carries between its steps (the largest half-float).</summary>
    public const float MaxLight = 65504f;

    /// <summary>The constants of <paramref name="p"/> (not meant for the external mode, which has no steps).</summary>
    public static GradingConstants Of(GradingParameters p)
    {
        bool high = GradingLutBaker.UsesLogInput(p.Mode);
        float exposure = high ? MathF.Pow(2f, p.PostExposure) : 1f;
        Matrix4x4 m = WhiteBalance.Matrix(p.Temperature, p.Tint) * exposure; // row vectors: output x = (M11, M21, M31) . c
        Vector3 lift = new Vector3(p.Lift.X, p.Lift.Y, p.Lift.Z) - Vector3.One + new Vector3(p.Lift.W);
        Vector3 gain = new Vector3(p.Gain.X, p.Gain.Y, p.Gain.Z) * (1f + p.Gain.W);
        Vector3 gamma = Vector3.Max(new Vector3(p.Gamma.X, p.Gamma.Y, p.Gamma.Z) * (1f + p.Gamma.W), new Vector3(0.01f));
        CustomToneCurve? curve = high && p.Tonemapper == Tonemapper.Custom
            ? new CustomToneCurve(p.ToeStrength, p.ToeLength, p.ShoulderStrength, p.ShoulderLength, p.ShoulderAngle, p.ToneGamma)
            : null;
        return new GradingConstants(
            new Vector3(m.M11, m.M21, m.M31),
            new Vector3(m.M12, m.M22, m.M32),
            new Vector3(m.M13, m.M23, m.M33),
            high ? MaxLight : 1f,
            1f + (p.Contrast / 100f),
            p.MixerRed * p.ColorFilter,
            p.MixerGreen * p.ColorFilter,
            p.MixerBlue * p.ColorFilter,
            lift,
            gain,
            Vector3.One / gamma,
            p.HueShift,
            1f + (p.Saturation / 100f),
            curve);
    }

    /// <summary>
    /// The grading's light before its tonemapper and display encoding: white balance, contrast, colour filter and
    /// channel mixer, lift/gain, gamma, hue shift and saturation, in that order, each step kept at or above 0 where it
    /// could go below.
    /// </summary>
    /// <remarks>
    /// This and every per-colour function a bake calls are compiled fully optimised on their first call: the first
    /// frames of a new grading bake its table while the frame waits, and the runtime's quick first compilation ran
    /// those bakes 20-40 times slower (a 24³ table took 14 ms, then 0.5 ms once the code was recompiled).
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 Light(Vector3 input)
    {
        Vector3 c = Vector3.Min(input, new Vector3(Limit));
        c = Vector3.Max(new Vector3(Vector3.Dot(BalanceRed, c), Vector3.Dot(BalanceGreen, c), Vector3.Dot(BalanceBlue, c)), Vector3.Zero);
        if (Contrast != 1f)
        {
            c = new Vector3(ContrastOf(c.X), ContrastOf(c.Y), ContrastOf(c.Z));
        }

        c = Vector3.Max(new Vector3(Vector3.Dot(MixerRed, c), Vector3.Dot(MixerGreen, c), Vector3.Dot(MixerBlue, c)), Vector3.Zero);
        c = Vector3.Max(Gain * (c + (Lift * (Vector3.One - Vector3.Min(c, Vector3.One)))), Vector3.Zero);

        // A gamma near 0 raises bright light to a power of up to 100: keep it finite, or the saturation's differences
        // of infinities turn into not-a-number.
        c = Vector3.Min(new Vector3(Power(c.X, InverseGamma.X), Power(c.Y, InverseGamma.Y), Power(c.Z, InverseGamma.Z)), new Vector3(MaxLight));
        if (HueShift != 0f)
        {
            c = ColorMath.RotateHue(c, HueShift);
        }

        float luma = Vector3.Dot(c, ColorMath.Luma);
        return Vector3.Max(new Vector3(luma) + ((c - new Vector3(luma)) * Saturation), Vector3.Zero);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float ContrastOf(float x) => x <= 0f ? 0f : 0.18f * MathF.Pow(x / 0.18f, Contrast);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Power(float x, float exponent) => exponent == 1f ? x : MathF.Pow(x, exponent);
}
