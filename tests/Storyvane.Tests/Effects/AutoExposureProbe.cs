using System.Numerics;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>Reads the auto-exposure effect's script-controlled properties, which only the effect and its kinds can see.</summary>
public sealed class AutoExposureProbe : AutoExposure
{
    public Vector2 FilteringValue => Filtering;

    public float MinimumValue => Minimum;

    public float MaximumValue => Maximum;

    public float ExposureCompensationValue => ExposureCompensation;

    public string? TypeValue => Type;

    public float SpeedUpValue => SpeedUp;

    public float SpeedDownValue => SpeedDown;

    public float VolumeWeightValue => VolumeWeight;

    public float DurationValue => Duration;

    public float FadeOutDurationValue => FadeOutDuration;
}
