namespace Storyvane.Story.Scripts;

/// <summary><c>@spawn &lt;Template&gt; [as &lt;id&gt;] [(&lt;parameters&gt;)] [nowait]</c>.</summary>
/// <param name="Position">Where the statement starts.</param>
/// <param name="Template">The template name.</param>
/// <param name="TemplatePosition">Where the template name stands (named by an unknown-template error).</param>
/// <param name="Id">The effect's id: the template name unless <c>as</c> gives one.</param>
/// <param name="Parameters">The parameter list; null without parentheses, and each element null when absent.</param>
/// <param name="NoWait">True when the story goes on without waiting for the spawn hook.</param>
public sealed record SpawnStatement(
    ScriptPosition Position,
    string Template,
    ScriptPosition TemplatePosition,
    string Id,
    IReadOnlyList<string?>? Parameters,
    bool NoWait) : Statement(Position)
{
    /// <summary>The 1-based column where each parameter starts (empty without a list).</summary>
    public IReadOnlyList<int> ParameterColumns { get; init; } = [];
}
