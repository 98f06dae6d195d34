namespace Storyvane.Story.Scripts;

/// <summary>A place in a story file: the file's display name, a 1-based line and a 1-based column.</summary>
public readonly record struct ScriptPosition(string File, int Line, int Column)
{
    public override string ToString() => $"{File}:{Line}:{Column}";
}
