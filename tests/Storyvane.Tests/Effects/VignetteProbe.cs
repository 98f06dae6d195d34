/*
 * Subclasses the vignette effect to give tests public access to its current property values, read
 * anew on each call. Mode and mask come back as nullable text, so a test sees the name the effect
 * keeps, not a resolved mode or texture.
 */
using System.Numerics;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>Reads the vignette effect's script-controlled properties.</summary>
public sealed class VignetteProbe : Vignette
{
    public float DurationValue => Duration;

    public float VolumeWeightValue => VolumeWeight;

    public string? ModeValue => Mode;

    public Vector4 ColorValue => Color;

    public Vector2 CenterValue => Center;

    public float IntensityValue => Intensity;

    public float SmoothnessValue => Smoothness;

    public float RoundnessValue => Roundness;

    public bool RoundedValue => Rounded;

    public string? MaskValue => Mask;

    public float OpacityValue => Opacity;

    public float FadeOutDurationValue => FadeOutDuration;
}
