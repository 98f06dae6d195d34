namespace Storyvane.PostProcessing;

/// <summary>Quality preset of subpixel morphological anti-aliasing.</summary>
public enum SmaaQuality
{
    Low = 0,
    Medium = 1,
    High = 2,
}
