namespace Storyvane.Story.Scripts;

/// <summary><c>@wait &lt;seconds&gt;</c>, in scaled game time.</summary>
public sealed record WaitStatement(ScriptPosition Position, float Seconds) : Statement(Position);
