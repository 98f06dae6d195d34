namespace Storyvane.Game.UI;

/// <summary>Breaks text into lines that fit a width: Chinese breaks between any two characters, Latin at spaces.</summary>
/// <remarks>
/// Closing punctuation (，。！？、；：）」』》… and their ASCII forms) never starts a line: it stays with the
/// character before it even when that makes the line a little wider. Explicit line breaks are kept.
/// </remarks>
internal static class TextLayout
{
    private const string NoLineStart = "，。！？、；：）」』》〉】…—,.!?;:)]}'\"”’";

    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            WrapParagraph(paragraph, maxWidth, measure, lines);
        }

        return lines;
    }

    private static void WrapParagraph(string paragraph, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        if (paragraph.Length == 0)
        {
            lines.Add(string.Empty);
            return;
        }

        int start = 0;
        while (start < paragraph.Length)
        {
            int end = start + 1;
            int lastSpace = -1;
            while (end < paragraph.Length && measure(paragraph[start..(end + 1)]) <= maxWidth)
            {
                if (paragraph[end] == ' ')
                {
                    lastSpace = end;
                }

                end++;
            }

            if (end < paragraph.Length)
            {
                if (IsLatin(paragraph[end]) && IsLatin(paragraph[end - 1]) && lastSpace > start)
                {
                    end = lastSpace + 1;
                }

                while (end < paragraph.Length && NoLineStart.Contains(paragraph[end], StringComparison.Ordinal))
                {
                    end++;
                }
            }

            lines.Add(paragraph[start..end].TrimEnd());
            start = end;
            while (start < paragraph.Length && paragraph[start] == ' ')
            {
                start++;
            }
        }
    }

    private static bool IsLatin(char c) => c < 0x2E80 && !char.IsWhiteSpace(c);
}
