namespace Storyvane.Story.Services;

/// <summary>The help text the project settings show for a configuration field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TooltipAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}
