namespace Storyvane.Story.Scripts;

/// <summary><c>@background &lt;image&gt;</c>; <see cref="Image"/> null for <c>@background none</c>.</summary>
public sealed record BackgroundStatement(ScriptPosition Position, string? Image) : Statement(Position);
