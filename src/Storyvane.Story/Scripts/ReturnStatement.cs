namespace Storyvane.Story.Scripts;

/// <summary><c>@return</c>: back to the statement after the latest <c>@call</c>.</summary>
public sealed record ReturnStatement(ScriptPosition Position) : Statement(Position);
