namespace Storyvane.Story.Scripts;

/// <summary><c>@jump &lt;label&gt;</c>: the story goes on at the label.</summary>
/// <param name="LabelPosition">Where the label's name stands (named by an unknown-label error).</param>
public sealed record JumpStatement(ScriptPosition Position, string Label, ScriptPosition LabelPosition) : Statement(Position);
