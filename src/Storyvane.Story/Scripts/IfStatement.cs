using Storyvane.Story.Scripts.Expressions;

namespace Storyvane.Story.Scripts;

/// <summary><c>@if &lt;condition&gt;</c>: runs the lines up to its next <c>@elif</c>, <c>@else</c> or <c>@endif</c> when the condition is true.</summary>
public sealed record IfStatement(ScriptPosition Position, Expression Condition) : Statement(Position)
{
    /// <summary>Index of the statement the story goes to when the condition is false (the next branch or <c>@endif</c>).</summary>
    public int Next { get; init; } = -1;
}
