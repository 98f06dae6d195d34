namespace Storyvane.Story.Services;

/// <summary>The help text shown for a field: a configuration field in the project settings, an effect's template field in the effects reference.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TooltipAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}
