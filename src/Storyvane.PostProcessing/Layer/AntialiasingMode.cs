namespace Storyvane.PostProcessing;

/// <summary>Anti-aliasing method of a camera layer. Any number may be stored; numbers not named here mean none.</summary>
public enum AntialiasingMode
{
    None = 0,
    FastApproximateAntialiasing = 1,
    SubpixelMorphologicalAntialiasing = 2,
    TemporalAntialiasing = 3,
}
