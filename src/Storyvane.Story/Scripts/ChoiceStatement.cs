using Storyvane.Story.Scripts.Expressions;

namespace Storyvane.Story.Scripts;

/// <summary>
/// <c>@choice "text" -&gt; &lt;label&gt; [if &lt;condition&gt;]</c>: one option of a menu. Consecutive choice lines
/// form one menu; the player picks one shown option and the story goes on at its label. An option whose condition
/// is false is not shown.
/// </summary>
/// <param name="LabelPosition">Where the label's name stands.</param>
/// <param name="Condition">The condition, or null when the option is always shown.</param>
public sealed record ChoiceStatement(ScriptPosition Position, string Text, string Label, ScriptPosition LabelPosition, Expression? Condition) : Statement(Position);
