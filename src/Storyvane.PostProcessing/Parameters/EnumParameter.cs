namespace Storyvane.PostProcessing;

/// <summary>
/// An enumeration value; any number may be stored, including ones the enumeration does not name. Blending takes the
/// volume's value at any weight above 0.
/// </summary>
public sealed class EnumParameter<TEnum>(TEnum value) : ParameterOverride<TEnum>(value)
    where TEnum : struct, Enum
{
    public override bool IsInterpolable => false;
}
