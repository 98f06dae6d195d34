using System.Numerics;
using System.Runtime.CompilerServices;

namespace Storyvane.Rendering.Grading;

/// <summary>
/// The custom tone curve: John Hable's piecewise power curve (a power toe, a linear middle and a mirrored power
/// shoulder) built from artist parameters, normalised so that its white point maps to 1, then raised to 1/gamma.
/// A value, so that working out a grading's constants on the game's thread allocates nothing.
/// </summary>
public readonly struct CustomToneCurve
{
    private readonly float x0, y0, x1, y1, slope, toePower, shoulderPower, overshootX, overshootY, white, scale, inverseGamma;

    /// <param name="toeStrength">0..1.</param>
    /// <param name="toeLength">0..1, perceptual (squared through a 2.2 power).</param>
    /// <param name="shoulderStrength">Extra white range in stops, 0 and up.</param>
    /// <param name="shoulderLength">0..1 share of the range the shoulder takes.</param>
    /// <param name="shoulderAngle">0..1 overshoot of the shoulder.</param>
    /// <param name="gamma">Above 0.</param>
    public CustomToneCurve(float toeStrength, float toeLength, float shoulderStrength, float shoulderLength, float shoulderAngle, float gamma)
    {
        toeLength = MathF.Pow(Math.Clamp(toeLength, 0f, 1f), 2.2f);
        toeStrength = Math.Clamp(toeStrength, 0f, 1f);
        shoulderAngle = Math.Clamp(shoulderAngle, 0f, 1f);
        shoulderLength = Math.Clamp(shoulderLength, 1e-5f, 1f);
        shoulderStrength = MathF.Max(shoulderStrength, 0f);

        float ax0 = toeLength * 0.5f;
        float ay0 = (1f - toeStrength) * ax0;
        float remaining = 1f - ay0;
        float shoulderOffset = (1f - shoulderLength) * remaining;
        float ax1 = ax0 + shoulderOffset;
        float ay1 = ay0 + shoulderOffset;
        white = ax0 + remaining + (MathF.Pow(2f, shoulderStrength) - 1f);
        overshootX = 2f * white * shoulderAngle * shoulderStrength / white;
        overshootY = 0.5f * shoulderAngle * shoulderStrength;

        // Work in x normalised by the white point.
        x0 = ax0 / white;
        x1 = ax1 / white;
        y0 = ay0;
        y1 = ay1;
        slope = x1 > x0 ? (y1 - y0) / (x1 - x0) : 1f;
        toePower = y0 > 1e-6f && x0 > 1e-6f ? slope * x0 / y0 : 1f;
        float u1 = 1f + overshootX - x1;
        float v1 = 1f + overshootY - y1;
        shoulderPower = v1 > 1e-6f && u1 > 1e-6f ? slope * u1 / v1 : 1f;
        scale = 1f;
        scale = 1f / MathF.Max(EvaluateNormalised(1f), 1e-6f);
        inverseGamma = 1f / MathF.Max(gamma, 0.001f);
    }

    /// <summary>
    /// The curve's constants as the shader's per-pixel grading takes them: (x0, y0, x1, y1) with x over the white
    /// point; (slope, toe power, shoulder power, 1 / white point); (1 + overshoot x, 1 + overshoot y, scale, 1 / gamma).
    /// </summary>
    public (Vector4 A, Vector4 B, Vector4 C) Constants => (
        new Vector4(x0, y0, x1, y1),
        new Vector4(slope, toePower, shoulderPower, 1f / white),
        new Vector4(1f + overshootX, 1f + overshootY, scale, inverseGamma));

    /// <summary>The curve at linear scene value <paramref name="x"/>, in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Evaluate(float x)
    {
        float y = Math.Clamp(EvaluateNormalised(MathF.Max(x, 0f) / white) * scale, 0f, 1f);
        return MathF.Pow(y, inverseGamma);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float EvaluateNormalised(float x)
    {
        if (x < x0)
        {
            return x0 <= 0f ? 0f : y0 * MathF.Pow(x / x0, toePower);
        }

        if (x <= x1)
        {
            return y0 + (slope * (x - x0));
        }

        float u1 = 1f + overshootX - x1;
        float v1 = 1f + overshootY - y1;
        float u = 1f + overshootX - x;
        if (u <= 0f || u1 <= 0f)
        {
            return 1f + overshootY;
        }

        return 1f + overshootY - (v1 * MathF.Pow(u / u1, shoulderPower));
    }
}
