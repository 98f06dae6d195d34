namespace Storyvane.PostProcessing;

/// <summary>Settings of subpixel morphological anti-aliasing (SMAA).</summary>
public sealed class SubpixelMorphologicalAntialiasing
{
    /// <summary>Quality preset; default <see cref="SmaaQuality.High"/>. Any number may be stored.</summary>
    public SmaaQuality Quality { get; set; } = SmaaQuality.High;
}
