using System.Numerics;
using Storyvane.PostProcessing;

namespace Storyvane.Rendering.Grading;

/// <summary>
/// The colour-grading inputs of one frame, already kept to their ranges; two equal blocks bake the same table.
/// </summary>
/// <param name="Mode">Grading mode (unnamed numbers are treated as high range).</param>
/// <param name="MixerRed">Channel mixer row of the red output as fractions (weights of the red, green, blue inputs).</param>
/// <param name="LdrLut">Low range: the accepted look-up table, or null.</param>
/// <param name="ExternalLut">External mode: the accepted look-up table, or null (no grading).</param>
public readonly record struct GradingParameters(
    GradingMode Mode,
    Tonemapper Tonemapper,
    float ToeStrength,
    float ToeLength,
    float ShoulderStrength,
    float ShoulderLength,
    float ShoulderAngle,
    float ToneGamma,
    float Temperature,
    float Tint,
    Vector3 ColorFilter,
    float HueShift,
    float Saturation,
    float Contrast,
    float PostExposure,
    Vector3 MixerRed,
    Vector3 MixerGreen,
    Vector3 MixerBlue,
    Vector4 Lift,
    Vector4 Gamma,
    Vector4 Gain,
    LookupTable3D? LdrLut,
    float LdrLutContribution,
    LookupTable3D? ExternalLut)
{
    private static readonly Vector4 Trackball = new(1, 1, 1, 0);

    /// <summary>Neutral grading in <paramref name="mode"/>.</summary>
    public static GradingParameters Neutral(GradingMode mode = GradingMode.LowDynamicRange) => new(
        mode, Tonemapper.None, 0f, 0.5f, 0f, 0.5f, 0f, 1f, 0f, 0f, Vector3.One, 0f, 0f, 0f, 0f,
        new Vector3(1, 0, 0), new Vector3(0, 1, 0), new Vector3(0, 0, 1), Trackball, Trackball, Trackball, null, 1f, null);
}
