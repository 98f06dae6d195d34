namespace Storyvane.Engine.Scene;

/// <summary>An editor group title shown above the field that opens the group.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HeaderAttribute(string header) : Attribute
{
    public string Header { get; } = header;
}
