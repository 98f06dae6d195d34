namespace Storyvane.Story.Scripts;

/// <summary><c>@label &lt;name&gt;</c>: a place that <c>@jump</c>, <c>@call</c> and <c>@choice</c> go to.</summary>
public sealed record LabelStatement(ScriptPosition Position, string Name) : Statement(Position);
