using System.Numerics;

namespace Storyvane.PostProcessing;

/// <summary>Bloom: bright areas bleed light; an optional dirt texture is lit by the bloom.</summary>
public sealed class BloomSettings : PostProcessEffectSettings
{
    public BloomSettings()
        : base(PostProcessEffectKind.Bloom)
    {
        Intensity = Add(new FloatParameter(0f, 0f));
        Threshold = Add(new FloatParameter(1f, 0f));
        SoftKnee = Add(new FloatParameter(0.5f, 0f, 1f));
        Clamp = Add(new FloatParameter(65472f, 0f));
        Diffusion = Add(new FloatParameter(7f, 1f, 10f));
        AnamorphicRatio = Add(new FloatParameter(0f, -1f, 1f));
        Color = Add(new ColorParameter(Vector4.One));
        FastMode = Add(new BoolParameter(false));
        DirtTexture = Add(new TextureParameter(null));
        DirtIntensity = Add(new FloatParameter(0f, 0f));
    }

    /// <summary>Strength of the bloom, 0 and up (0: no bloom).</summary>
    public FloatParameter Intensity { get; }

    /// <summary>Brightness (linear) above which pixels bloom, 0 and up.</summary>
    public FloatParameter Threshold { get; }

    /// <summary>Softness of the threshold knee, 0 (hard) to 1 (soft).</summary>
    public FloatParameter SoftKnee { get; }

    /// <summary>Brightness at which source pixels are clamped before blooming, 0 and up.</summary>
    public FloatParameter Clamp { get; }

    /// <summary>Spread of the glow, 1 to 10.</summary>
    public FloatParameter Diffusion { get; }

    /// <summary>Stretch of the glow, -1 (vertical) to 1 (horizontal).</summary>
    public FloatParameter AnamorphicRatio { get; }

    /// <summary>Tint of the glow, linear RGBA, channels 0 and up.</summary>
    public ColorParameter Color { get; }

    /// <summary>Fewer, cheaper passes.</summary>
    public BoolParameter FastMode { get; }

    /// <summary>Lens dirt texture lit by the bloom, or none.</summary>
    public TextureParameter DirtTexture { get; }

    /// <summary>Strength of the dirt texture, 0 and up.</summary>
    public FloatParameter DirtIntensity { get; }
}
