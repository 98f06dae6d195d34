/*
 * Exposes the protected values of the bloom effect unchanged, so tests can compare what the effect
 * parsed from its parameters with what reached the volume's settings.
 */
using System.Numerics;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>Reads the bloom effect's script-controlled properties, which only the effect and its kinds can see.</summary>
public sealed class BloomProbe : Bloom
{
    public float DurationValue => Duration;

    public float VolumeWeightValue => VolumeWeight;

    public float IntensityValue => Intensity;

    public float ThresholdValue => Threshold;

    public float SoftKneeValue => SoftKnee;

    public float ClampValue => Clamp;

    public float DiffusionValue => Diffusion;

    public float AnamorphicRatioValue => AnamorphicRatio;

    public Vector4 ColorValue => BloomColor;

    public bool FastModeValue => FastMode;

    public string? DirtTextureValue => DirtTexture;

    public float DirtIntensityValue => DirtIntensity;

    /// <summary>
    /// Comes from the destroy parameters; the other values are set by the spawn parameters.
    /// </summary>
    public float FadeOutDurationValue => FadeOutDuration;
}
