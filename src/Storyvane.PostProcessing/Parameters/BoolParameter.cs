namespace Storyvane.PostProcessing;

/// <summary>A flag; blending takes the volume's flag at any weight above 0.</summary>
public sealed class BoolParameter(bool value) : ParameterOverride<bool>(value)
{
    public override bool IsInterpolable => false;
}
