namespace Storyvane.PostProcessing;

/// <summary>
/// The blended values of one frame for a camera layer: one settings instance of each kind.
/// </summary>
/// <remarks>
/// After a blend, a kind's <see cref="PostProcessEffectSettings.Enabled"/> value is true exactly when at least one
/// volume contributed to it (see <see cref="IsActive(PostProcessEffectKind)"/>), and a parameter's override flag is
/// on exactly when at least one volume blended it. Parameters no volume drives hold the stack defaults.
/// These instances belong to the layer: read them, don't keep writing to them (the next blend overwrites them).
/// </remarks>
public sealed class BlendedSettings
{
    private readonly PostProcessEffectSettings[] byKind;

    public BlendedSettings()
    {
        Bloom = new BloomSettings();
        AutoExposure = new AutoExposureSettings();
        ChromaticAberration = new ChromaticAberrationSettings();
        ColorGrading = new ColorGradingSettings();
        DepthOfField = new DepthOfFieldSettings();
        Grain = new GrainSettings();
        LensDistortion = new LensDistortionSettings();
        MotionBlur = new MotionBlurSettings();
        Vignette = new VignetteSettings();
        byKind = [Bloom, AutoExposure, ChromaticAberration, ColorGrading, DepthOfField, Grain, LensDistortion, MotionBlur, Vignette];
        Reset();
    }

    public BloomSettings Bloom { get; }

    public AutoExposureSettings AutoExposure { get; }

    public ChromaticAberrationSettings ChromaticAberration { get; }

    public ColorGradingSettings ColorGrading { get; }

    public DepthOfFieldSettings DepthOfField { get; }

    public GrainSettings Grain { get; }

    public LensDistortionSettings LensDistortion { get; }

    public MotionBlurSettings MotionBlur { get; }

    public VignetteSettings Vignette { get; }

    /// <summary>The blended settings of <paramref name="kind"/>.</summary>
    public PostProcessEffectSettings this[PostProcessEffectKind kind] => byKind[(int)kind];

    /// <summary>True when at least one volume contributed settings of <paramref name="kind"/> in the last blend.</summary>
    public bool IsActive(PostProcessEffectKind kind) => byKind[(int)kind].Enabled.Value;

    /// <summary>Every kind back to the stack defaults, none active.</summary>
    internal void Reset()
    {
        foreach (PostProcessEffectSettings settings in byKind)
        {
            settings.ResetForBlend();
        }
    }

    /// <summary>Blends switched-on settings from a volume at <paramref name="weight"/> (above 0, at most 1).</summary>
    internal void Blend(PostProcessEffectSettings source, float weight) => byKind[(int)source.Kind].BlendFrom(source, weight);
}
