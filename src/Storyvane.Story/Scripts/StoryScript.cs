namespace Storyvane.Story.Scripts;

/// <summary>A parsed story: its file's display name and its statements in file order.</summary>
public sealed class StoryScript
{
    private readonly Dictionary<string, int> labels = new(StringComparer.Ordinal);

    public StoryScript(string file, IReadOnlyList<Statement> statements)
    {
        File = file;
        Statements = statements;
        for (int index = 0; index < statements.Count; index++)
        {
            if (statements[index] is LabelStatement label)
            {
                labels.TryAdd(label.Name, index);
            }
        }
    }

    /// <summary>The name errors and saves use (the path relative to the content folder, or the file name).</summary>
    public string File { get; }

    public IReadOnlyList<Statement> Statements { get; }

    /// <summary>Each label's statement index.</summary>
    public IReadOnlyDictionary<string, int> Labels => labels;
}
