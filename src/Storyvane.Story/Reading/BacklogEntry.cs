using Storyvane.Story.Scripts;

namespace Storyvane.Story.Reading;

/// <summary>One line the player has read: where it stands in the story, who spoke it (null for narration) and its text.</summary>
public sealed record BacklogEntry(ScriptPosition Position, string? Speaker, string Text);
