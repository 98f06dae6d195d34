namespace Storyvane.Story.Scripts;

/// <summary>One statement of a story (one line of its file).</summary>
/// <param name="Position">Where the statement starts (its first non-blank character).</param>
public abstract record Statement(ScriptPosition Position);
