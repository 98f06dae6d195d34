namespace Storyvane.Story.Scripts;

/// <summary><c>@destroy &lt;id&gt; [(&lt;parameters&gt;)] [nowait]</c>.</summary>
public sealed record DestroyStatement(
    ScriptPosition Position,
    string Id,
    IReadOnlyList<string?>? Parameters,
    bool NoWait) : Statement(Position);
