namespace Storyvane.Story.Scripts;

/// <summary><c>@call &lt;label&gt;</c>: the story goes on at the label, and <c>@return</c> comes back to the next statement.</summary>
/// <param name="LabelPosition">Where the label's name stands.</param>
public sealed record CallStatement(ScriptPosition Position, string Label, ScriptPosition LabelPosition) : Statement(Position);
