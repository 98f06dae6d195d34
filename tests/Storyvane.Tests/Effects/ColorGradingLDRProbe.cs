/*
 * Gives the tests public, read-only access to the effect's protected properties through
 * inheritance. Nothing is overridden, so the effect's own code runs, and a getter reads the
 * inherited property at the time of the call, which lets a test compare what was parsed with what
 * reached the settings.
 */
using System.Numerics;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>Reads the low-range colour-grading effect's script-controlled properties, which only the effect and its kinds can see.</summary>
public sealed class ColorGradingLDRProbe : ColorGradingLDR
{
    public float ContributionValue => Contribution;

    public string? LookUpTextureValue => LookUpTexture;

    public float TemperatureValue => Temperature;

    public float TintValue => Tint;

    public Vector4 ColorFilterValue => ColorFilter;

    public float HueShiftValue => HueShift;

    public float SaturationValue => Saturation;

    public float ContrastValue => Contrast;

    /// <summary>
    /// X, Y and Z are the red, green and blue input weights of the red output, (100, 0, 0) by
    /// default.
    /// </summary>
    public Vector3 RedChannelValue => RedChannel;

    public Vector3 GreenChannelValue => GreenChannel;

    public Vector3 BlueChannelValue => BlueChannel;

    public Vector4 LiftValue => Lift;

    public Vector4 GammaValue => Gamma;

    public Vector4 GainValue => Gain;

    public float VolumeWeightValue => VolumeWeight;

    public float DurationValue => Duration;

    public float FadeOutDurationValue => FadeOutDuration;
}
