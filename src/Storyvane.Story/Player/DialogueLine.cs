namespace Storyvane.Story.Player;

/// <summary>The line the player reads now; <see cref="Speaker"/> null for narration.</summary>
public sealed record DialogueLine(string? Speaker, string Text);
