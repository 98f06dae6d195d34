namespace Storyvane.Game.UI;

/// <summary>
/// Breaks text into lines that fit a width by the font's measured widths, and lines into pages of a box.
/// Chinese breaks between any two characters, Latin at spaces (a word wider than the line breaks anywhere).
/// </summary>
/// <remarks>
/// <para>Punctuation rules: closing punctuation (，。！？、；：）」』》… and their ASCII forms) never starts a line
/// and opening punctuation (（「『《“ …) never ends one; the character before such a break goes down to the next line
/// with it, so no line is wider than the box. Explicit line breaks are kept.</para>
/// <para>An instance keeps the layout of the last text it was given and only lays out again when the text, the
/// width, the size or the lines per page change: the line texts are made once, so drawing a laid-out text every
/// frame allocates nothing, and the part of a line being written is made only when its length changes.</para>
/// </remarks>
internal sealed class TextLayout
{
    private const string NoLineStart = "，。！？、；：）」』》〉】〕〗…—～·,.!?;:)]}%'\"”’";
    private const string NoLineEnd = "（「『《〈【〔〖“‘([{";

    private readonly List<(int Start, int End)> ranges = [];
    private readonly List<string> texts = [];
    private readonly Dictionary<char, float> widths = [];
    private string text = string.Empty;
    private float maxWidth = -1;
    private float size = -1;
    private int linesPerPage = -1;
    private Func<string, float, float>? measure;
    private int partialLine = -1;
    private int partialLength = -1;
    private string partial = string.Empty;

    public string Text => text;

    public int LineCount => ranges.Count;

    public int LinesPerPage => linesPerPage;

    public int PageCount => Math.Max(1, (ranges.Count + linesPerPage - 1) / linesPerPage);

    /// <summary>Lays <paramref name="newText"/> out, unless it is the text, width, size and page height laid out last.</summary>
    public void Update(string newText, float width, float textSize, int pageLines, Func<string, float, float> measureText)
    {
        pageLines = Math.Max(1, pageLines);
        if (ReferenceEquals(newText, text) || newText == text)
        {
            if (width == maxWidth && textSize == size && pageLines == linesPerPage && ReferenceEquals(measureText, measure))
            {
                return;
            }
        }

        if (textSize != size || !ReferenceEquals(measureText, measure))
        {
            widths.Clear();
        }

        text = newText;
        maxWidth = width;
        size = textSize;
        linesPerPage = pageLines;
        measure = measureText;
        partialLine = -1;
        ranges.Clear();
        texts.Clear();
        Break(text, maxWidth, CharacterWidth, ranges);
        foreach ((int start, int end) in ranges)
        {
            texts.Add(text[start..end]);
        }
    }

    /// <summary>First character (index into the text) of line <paramref name="line"/>.</summary>
    public int LineStart(int line) => ranges[line].Start;

    /// <summary>End (exclusive) of line <paramref name="line"/>, trailing spaces left out.</summary>
    public int LineEnd(int line) => ranges[line].End;

    /// <summary>The whole text of line <paramref name="line"/>.</summary>
    public string LineText(int line) => texts[line];

    /// <summary>
    /// The first <paramref name="characters"/> of line <paramref name="line"/> as a span of its text (never split inside
    /// a surrogate pair): what the text box draws while a line is written out, one character more every few frames,
    /// without a string for each.
    /// </summary>
    public ReadOnlySpan<char> LinePartSpan(int line, int characters)
    {
        string whole = texts[line];
        characters = Math.Clamp(characters, 0, whole.Length);
        if (characters > 0 && characters < whole.Length && char.IsHighSurrogate(whole[characters - 1]))
        {
            characters--;
        }

        return whole.AsSpan(0, characters);
    }

    /// <summary>The first <paramref name="characters"/> of line <paramref name="line"/> (kept until another part is asked for).</summary>
    public string LinePart(int line, int characters)
    {
        string whole = texts[line];
        if (characters >= whole.Length)
        {
            return whole;
        }

        if (characters <= 0)
        {
            return string.Empty;
        }

        if (char.IsHighSurrogate(whole[characters - 1]))
        {
            characters--;
        }

        if (line != partialLine || characters != partialLength)
        {
            partialLine = line;
            partialLength = characters;
            partial = whole[..characters];
        }

        return partial;
    }

    public int FirstLineOfPage(int page) => page * linesPerPage;

    /// <summary>The page holding character <paramref name="index"/> (a character between lines belongs to the line after it).</summary>
    public int PageOf(int index)
    {
        for (int line = 0; line < ranges.Count; line++)
        {
            int nextStart = line + 1 < ranges.Count ? ranges[line + 1].Start : int.MaxValue;
            if (index < nextStart)
            {
                return line / linesPerPage;
            }
        }

        return PageCount - 1;
    }

    /// <summary>End (exclusive, an index into the text) of page <paramref name="page"/>: the text's length on the last page.</summary>
    public int PageEnd(int page)
    {
        int next = (page + 1) * linesPerPage;
        return next < ranges.Count ? ranges[next].Start : text.Length;
    }

    /// <summary>Breaks <paramref name="value"/> into lines of at most <paramref name="width"/> (one-off use; it allocates).</summary>
    public static List<string> Wrap(string value, float width, Func<string, float> measureText)
    {
        var lines = new List<(int Start, int End)>();
        Break(value, width, c => measureText(c.ToString()), lines);
        return lines.Select(r => value[r.Start..r.End]).ToList();
    }

    private float CharacterWidth(char c)
    {
        if (!widths.TryGetValue(c, out float w))
        {
            w = measure!(c.ToString(), size);
            widths[c] = w;
        }

        return w;
    }

    private static void Break(string value, float width, Func<char, float> charWidth, List<(int Start, int End)> lines)
    {
        int paragraphStart = 0;
        while (paragraphStart <= value.Length)
        {
            int newline = value.IndexOf('\n', paragraphStart);
            int paragraphEnd = newline < 0 ? value.Length : newline;
            BreakParagraph(value, paragraphStart, paragraphEnd > paragraphStart && value[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd, width, charWidth, lines);
            if (newline < 0)
            {
                break;
            }

            paragraphStart = newline + 1;
        }
    }

    private static void BreakParagraph(string value, int start, int end, float width, Func<char, float> charWidth, List<(int Start, int End)> lines)
    {
        if (start == end)
        {
            lines.Add((start, start));
            return;
        }

        while (start < end)
        {
            float used = charWidth(value[start]);
            int stop = start + 1;
            while (stop < end && used + charWidth(value[stop]) <= width)
            {
                used += charWidth(value[stop]);
                stop++;
            }

            if (stop < end)
            {
                stop = Adjust(value, start, stop);
            }

            int shownEnd = stop;
            while (shownEnd > start && value[shownEnd - 1] == ' ')
            {
                shownEnd--;
            }

            lines.Add((start, shownEnd));
            start = stop;
            while (start < end && value[start] == ' ')
            {
                start++;
            }
        }
    }

    /// <summary>Moves a break at <paramref name="stop"/> back so it obeys the word and punctuation rules (never to the line's start).</summary>
    private static int Adjust(string value, int start, int stop)
    {
        if (IsWordCharacter(value[stop]) && IsWordCharacter(value[stop - 1]))
        {
            int space = value.LastIndexOf(' ', stop - 1, stop - start);
            if (space > start)
            {
                return space + 1;
            }
        }

        int adjusted = stop;
        while (adjusted > start + 1 && (NoLineStart.Contains(value[adjusted]) || NoLineEnd.Contains(value[adjusted - 1]) || char.IsLowSurrogate(value[adjusted])))
        {
            adjusted--;
        }

        return adjusted;
    }

    private static bool IsWordCharacter(char c) => c < 0x2000 && !char.IsWhiteSpace(c);
}
