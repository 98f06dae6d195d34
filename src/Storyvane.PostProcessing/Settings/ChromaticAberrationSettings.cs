namespace Storyvane.PostProcessing;

/// <summary>Chromatic aberration: colour fringes that grow towards the picture's edges.</summary>
public sealed class ChromaticAberrationSettings : PostProcessEffectSettings
{
    public ChromaticAberrationSettings()
        : base(PostProcessEffectKind.ChromaticAberration)
    {
        SpectralLut = Add(new TextureParameter(null));
        Intensity = Add(new FloatParameter(0f, 0f, 1f));
        FastMode = Add(new BoolParameter(false));
    }

    /// <summary>Spectral look-up texture of the fringe colours, or none (the renderer's own).</summary>
    public TextureParameter SpectralLut { get; }

    /// <summary>Strength of the fringes, 0 to 1.</summary>
    public FloatParameter Intensity { get; }

    /// <summary>Fewer samples.</summary>
    public BoolParameter FastMode { get; }
}
