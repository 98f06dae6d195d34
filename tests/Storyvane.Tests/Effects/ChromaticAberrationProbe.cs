using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>Reads the chromatic-aberration effect's script-controlled properties, which only the effect and its kinds can see.</summary>
public sealed class ChromaticAberrationProbe : ChromaticAberration
{
    public float DurationValue => Duration;

    public float VolumeWeightValue => VolumeWeight;

    public string? SpectralLutValue => SpectralLut;

    public float IntensityValue => Intensity;

    public bool FastModeValue => FastMode;

    public float FadeOutDurationValue => FadeOutDuration;
}
