namespace Storyvane.Rendering.PostProcessing;

/// <summary>
/// Everything the pipeline draws one frame with; a null block switches its effect off. Built by
/// <see cref="SettingsMapper"/> from settings objects, or by hand.
/// </summary>
public readonly record struct PostProcessFrame(
    BloomParameters? Bloom = null,
    LensParameters? Lens = null,
    AberrationParameters? Aberration = null,
    VignetteParameters? Vignette = null,
    GrainParameters? Grain = null,
    Grading.GradingParameters? Grading = null,
    ExposureParameters? Exposure = null,
    DepthOfFieldParameters? DepthOfField = null,
    MotionBlurParameters? MotionBlur = null,
    AntialiasingParameters? Antialiasing = null)
{
    /// <summary>No effect: the picture is only encoded to sRGB and dithered.</summary>
    public static PostProcessFrame None { get; } = new();
}
