namespace Storyvane.Story.Scripts;

/// <summary><c>Speaker: text</c>, or narration (<see cref="Speaker"/> null) for a line starting with a colon.</summary>
public sealed record DialogueStatement(ScriptPosition Position, string? Speaker, string Text) : Statement(Position);
