namespace Storyvane.Story.Scripts;

/// <summary><c>@move &lt;name&gt; to &lt;x&gt; &lt;y&gt; [over &lt;seconds&gt;]</c>; <see cref="Duration"/> 0 without <c>over</c>.</summary>
public sealed record MoveStatement(ScriptPosition Position, string Name, float X, float Y, float Duration) : Statement(Position);
