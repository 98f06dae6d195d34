using System.Numerics;

namespace Storyvane.PostProcessing;

/// <summary>Vignette: darkening (or tinting) of the picture's edges.</summary>
public sealed class VignetteSettings : PostProcessEffectSettings
{
    public VignetteSettings()
        : base(PostProcessEffectKind.Vignette)
    {
        Mode = Add(new EnumParameter<VignetteMode>(VignetteMode.Classic));
        Color = Add(new ColorParameter(new Vector4(0f, 0f, 0f, 1f)));
        Center = Add(new Vector2Parameter(new Vector2(0.5f, 0.5f)));
        Intensity = Add(new FloatParameter(0f, 0f, 1f));
        Smoothness = Add(new FloatParameter(0.2f, 0.01f, 1f));
        Roundness = Add(new FloatParameter(1f, 0f, 1f));
        Rounded = Add(new BoolParameter(false));
        Mask = Add(new TextureParameter(null));
        Opacity = Add(new FloatParameter(1f, 0f, 1f));
    }

    /// <summary>Classic (shaped from the parameters) or masked (shaped by <see cref="Mask"/>).</summary>
    public EnumParameter<VignetteMode> Mode { get; }

    /// <summary>Colour of the vignette, linear RGBA, channels 0 to 1.</summary>
    public ColorParameter Color { get; }

    /// <summary>Centre in screen space, each component 0 to 1 (0.5, 0.5: middle).</summary>
    public Vector2Parameter Center { get; }

    /// <summary>Classic: amount of darkening, 0 to 1.</summary>
    public FloatParameter Intensity { get; }

    /// <summary>Classic: softness of the border, 0.01 to 1.</summary>
    public FloatParameter Smoothness { get; }

    /// <summary>Classic: 0 (square) to 1 (round).</summary>
    public FloatParameter Roundness { get; }

    /// <summary>Classic: perfectly round whatever the aspect ratio.</summary>
    public BoolParameter Rounded { get; }

    /// <summary>Masked: mask texture (white: untouched, black: vignette colour), or none.</summary>
    public TextureParameter Mask { get; }

    /// <summary>Masked: opacity of the mask, 0 to 1.</summary>
    public FloatParameter Opacity { get; }
}
