using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>Reads the external look-up colour-grading effect's script-controlled properties, which only the effect and its kinds can see.</summary>
public sealed class ColorGradingEXTProbe : ColorGradingEXT
{
    public string? LookUpTextureValue => LookUpTexture;

    public float VolumeWeightValue => VolumeWeight;

    public float DurationValue => Duration;

    public float FadeOutDurationValue => FadeOutDuration;
}
