namespace Storyvane.Story.Scripts;

/// <summary>A place in a story file: the file's display name, a 1-based line and a 1-based column.</summary>
public readonly record struct ScriptPosition(string File, int Line, int Column)
{
    public override string ToString() => $"{File}:{Line}:{Column}";

    /// <summary>
    /// This place moved to where <paramref name="part"/> first shows in its line of <paramref name="lines"/>, at or
    /// after this column; unchanged when the line or the part is not there.
    /// </summary>
    public ScriptPosition At(IReadOnlyList<string> lines, string part)
    {
        if (Line < 1 || Line > lines.Count)
        {
            return this;
        }

        int at = lines[Line - 1].IndexOf(part, Math.Max(0, Column - 1), StringComparison.Ordinal);
        return at < 0 ? this : this with { Column = at + 1 };
    }
}
