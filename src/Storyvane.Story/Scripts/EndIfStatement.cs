namespace Storyvane.Story.Scripts;

/// <summary><c>@endif</c>: closes an <c>@if</c> block.</summary>
public sealed record EndIfStatement(ScriptPosition Position) : Statement(Position);
