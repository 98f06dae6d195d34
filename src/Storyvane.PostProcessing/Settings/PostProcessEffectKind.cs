namespace Storyvane.PostProcessing;

/// <summary>The settings kinds of the stack; the number indexes the blended settings of a camera layer.</summary>
public enum PostProcessEffectKind
{
    Bloom = 0,
    AutoExposure = 1,
    ChromaticAberration = 2,
    ColorGrading = 3,
    DepthOfField = 4,
    Grain = 5,
    LensDistortion = 6,
    MotionBlur = 7,
    Vignette = 8,
}
