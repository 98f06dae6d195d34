using Storyvane.Story.Scripts;

namespace Storyvane.Story.Text;

/// <summary>A character of a story that the font has no glyph for: where it first shows and how often it does.</summary>
public sealed record MissingGlyph(int Codepoint, ScriptPosition First, int Count)
{
    public string Character => char.ConvertFromUtf32(Codepoint);

    public override string ToString() => $"{First.File}:{First.Line}: '{Character}' (U+{Codepoint:X4}) is not in the font ({Count} time{(Count == 1 ? "" : "s")} in the story)";
}
