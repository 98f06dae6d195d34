namespace Storyvane.Story.Scripts;

/// <summary>
/// <c>@background &lt;image&gt; [dissolve|fade &lt;seconds&gt;]</c>; <see cref="Image"/> null for <c>@background none</c>.
/// Without a transition the change is a cut (<see cref="Duration"/> 0).
/// </summary>
public sealed record BackgroundStatement(ScriptPosition Position, string? Image, BackgroundTransition Transition = BackgroundTransition.Cut, float Duration = 0) : Statement(Position);
