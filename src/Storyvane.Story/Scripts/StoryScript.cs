namespace Storyvane.Story.Scripts;

/// <summary>A parsed story: its file's display name and its statements in file order.</summary>
public sealed class StoryScript(string file, IReadOnlyList<Statement> statements)
{
    /// <summary>The name errors and saves use (the path relative to the content folder, or the file name).</summary>
    public string File { get; } = file;

    public IReadOnlyList<Statement> Statements { get; } = statements;
}
