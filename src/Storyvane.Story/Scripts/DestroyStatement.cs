namespace Storyvane.Story.Scripts;

/// <summary><c>@destroy &lt;id&gt; [(&lt;parameters&gt;)] [nowait]</c>.</summary>
public sealed record DestroyStatement(
    ScriptPosition Position,
    string Id,
    IReadOnlyList<string?>? Parameters,
    bool NoWait) : Statement(Position)
{
    /// <summary>The 1-based column where each parameter starts (empty without a list).</summary>
    public IReadOnlyList<int> ParameterColumns { get; init; } = [];
}
