namespace Storyvane.Game.Inspector;

/// <summary>One line of the live inspector: its section, what it names and the value shown.</summary>
internal sealed record InspectorRow(string Section, string Name, string Value)
{
    public const string Effects = "effects";
    public const string Volumes = "volumes";
    public const string Camera = "camera";
    public const string Passes = "passes";
}
