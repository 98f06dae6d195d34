/*
 * Subclasses the lens-distortion effect to republish its properties through public getters. Each
 * getter reads the property anew and keeps no copy, so a test sees what the effect currently
 * requests, not what its volume holds.
 */
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>Reads the lens-distortion effect's script-controlled properties.</summary>
public sealed class LensDistortionProbe : LensDistortion
{
    public float DurationValue => Duration;

    public float VolumeWeightValue => VolumeWeight;

    public float IntensityValue => Intensity;

    public float XMultiplierValue => XMultiplier;

    public float YMultiplierValue => YMultiplier;

    public float CenterXValue => CenterX;

    public float CenterYValue => CenterY;

    public float ScaleValue => Scale;

    public float FadeOutDurationValue => FadeOutDuration;
}
