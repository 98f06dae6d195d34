namespace Storyvane.Story.Scripts;

/// <summary><c>@else</c>: the last branch of an <c>@if</c>, run when every branch before it was false.</summary>
public sealed record ElseStatement(ScriptPosition Position) : Statement(Position)
{
    /// <summary>Index of the block's <c>@endif</c>.</summary>
    public int End { get; init; } = -1;
}
