/*
 * Subclasses the motion-blur effect to expose its current requests to tests; the sample count
 * stays a float here, so a fraction remains visible.
 */
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>Reads the motion-blur effect's script-controlled properties.</summary>
public sealed class MotionBlurProbe : MotionBlur
{
    public float DurationValue => Duration;

    public float VolumeWeightValue => VolumeWeight;

    public float ShutterAngleValue => ShutterAngle;

    public float SampleCountValue => SampleCount;

    public float FadeOutDurationValue => FadeOutDuration;
}
