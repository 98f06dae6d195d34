namespace Storyvane.PostProcessing;

/// <summary>Film grain: animated noise over the picture.</summary>
public sealed class GrainSettings : PostProcessEffectSettings
{
    public GrainSettings()
        : base(PostProcessEffectKind.Grain)
    {
        Colored = Add(new BoolParameter(true));
        Intensity = Add(new FloatParameter(0f, 0f, 1f));
        Size = Add(new FloatParameter(1f, 0.3f, 3f));
        LumContrib = Add(new FloatParameter(0.8f, 0f, 1f));
    }

    /// <summary>Coloured noise instead of grey noise.</summary>
    public BoolParameter Colored { get; }

    /// <summary>Strength of the grain, 0 to 1.</summary>
    public FloatParameter Intensity { get; }

    /// <summary>Size of the grain particles, 0.3 to 3.</summary>
    public FloatParameter Size { get; }

    /// <summary>How much the noise fades in bright areas, 0 (not at all) to 1.</summary>
    public FloatParameter LumContrib { get; }
}
