using Storyvane.Story.Scripts.Expressions;

namespace Storyvane.Story.Scripts;

/// <summary><c>@elif &lt;condition&gt;</c>: the next branch of an <c>@if</c>, tried when the ones before it were false.</summary>
public sealed record ElifStatement(ScriptPosition Position, Expression Condition) : Statement(Position)
{
    /// <summary>Index of the next branch or of the <c>@endif</c>.</summary>
    public int Next { get; init; } = -1;

    /// <summary>Index of the block's <c>@endif</c> (where a branch that ran goes on).</summary>
    public int End { get; init; } = -1;
}
