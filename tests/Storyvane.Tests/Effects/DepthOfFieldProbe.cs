/*
 * Opens the depth-of-field effect's protected properties to the tests through inheritance, without
 * overriding anything. The fixture writes this class's name into its generated template as the
 * component type and registers it under the same type, so the probe is what gets instantiated.
 */
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>Reads the depth-of-field effect's script-controlled properties.</summary>
public sealed class DepthOfFieldProbe : DepthOfField
{
    public float DurationValue => Duration;

    public float VolumeWeightValue => VolumeWeight;

    public float FocusDistanceValue => FocusDistance;

    public float ApertureValue => Aperture;

    public float FocalLengthValue => FocalLength;

    public string? MaxBlurSizeValue => MaxBlurSize;

    public float FadeOutDurationValue => FadeOutDuration;
}
