/*
 * Lets the tests read the grain effect's protected properties by deriving from it, with no
 * behaviour of its own. Its class name is also the component type name in the fixture's generated
 * template.
 */
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>Reads the grain effect's script-controlled properties.</summary>
public sealed class GrainProbe : Grain
{
    public float DurationValue => Duration;

    public float VolumeWeightValue => VolumeWeight;

    public bool ColoredValue => Colored;

    public float IntensityValue => Intensity;

    public float SizeValue => Size;

    public float LuminanceContributionValue => LuminanceContribution;

    public float FadeOutDurationValue => FadeOutDuration;
}
