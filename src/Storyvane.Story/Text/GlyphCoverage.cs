/*
 * Reports story characters the font lacks by testing each code point with the supplied predicate.
 * Check walks the statements in script order and passes their texts to Scan, which updates a
 * shared dictionary and order list. Check then builds the result from both.
 */
using Storyvane.Story.Scripts;

namespace Storyvane.Story.Text;

/// <summary>Finds the characters of a story's text (speakers, lines and choices) that a font cannot draw.</summary>
public sealed class GlyphCoverage(Func<int, bool> hasGlyph)
{
    /// <summary>Each missing character once, in order of first appearance, with its first place and count.</summary>
    public IReadOnlyList<MissingGlyph> Check(StoryScript script)
    {
        // The separate list fixes the order of first appearance, which a Dictionary does not
        // promise when enumerated.
        var found = new Dictionary<int, (ScriptPosition First, int Count)>();
        var order = new List<int>();
        foreach (Statement statement in script.Statements)
        {
            if (statement is DialogueStatement line)
            {
                Scan(line.Speaker, line.Position, found, order);
                Scan(line.Text, line.Position, found, order);
            }
            else if (statement is ChoiceStatement choice)
            {
                Scan(choice.Text, choice.Position, found, order);
            }
        }

        return order.Select(c => new MissingGlyph(c, found[c].First, found[c].Count)).ToList();
    }

    private void Scan(string? text, ScriptPosition position, Dictionary<int, (ScriptPosition First, int Count)> found, List<int> order)
    {
        if (text is null)
        {
            return;
        }

        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            // ConvertToUtf32 throws on a lone surrogate, so one is counted as U+FFFD, the
            // replacement character. A valid pair is one code point and advances the loop by 2.
            int codepoint = char.IsSurrogate(text[i]) && !char.IsSurrogatePair(text, i) ? 0xFFFD : char.ConvertToUtf32(text, i);
            // Control characters such as tab and newline are not reported.
            if (codepoint < 0x20 || hasGlyph(codepoint))
            {
                continue;
            }

            if (found.TryGetValue(codepoint, out var seen))
            {
                found[codepoint] = (seen.First, seen.Count + 1);
            }
            else
            {
                found[codepoint] = (position, 1);
                order.Add(codepoint);
            }
        }
    }
}
