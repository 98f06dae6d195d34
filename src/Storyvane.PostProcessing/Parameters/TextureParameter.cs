using Storyvane.Engine.Rendering;

namespace Storyvane.PostProcessing;

/// <summary>A texture reference (null: none); blending takes the volume's texture at any weight above 0.</summary>
public sealed class TextureParameter(Texture? value) : ParameterOverride<Texture?>(value)
{
    public override bool IsInterpolable => false;
}
