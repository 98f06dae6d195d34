namespace Storyvane.Story.Scripts;

/// <summary><c>@hide &lt;name&gt;</c>.</summary>
public sealed record HideStatement(ScriptPosition Position, string Name) : Statement(Position);
