using System.Globalization;

namespace Storyvane.Story.Scripts;

/// <summary>
/// Reads the branching statements' lines character by character: names, quoted texts, numbers and operators,
/// each fault reported with its 1-based column.
/// </summary>
internal sealed class LineScanner(string file, int lineNumber, string line, int start)
{
    private const NumberStyles NumberStyle = NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    public int Index { get; private set; } = start;

    /// <summary>The 1-based column of the next character (after blanks).</summary>
    public int Column
    {
        get
        {
            SkipBlanks();
            return Index + 1;
        }
    }

    public bool AtEnd
    {
        get
        {
            SkipBlanks();
            return Index >= line.Length;
        }
    }

    /// <summary>The next character after blanks, or '\0' at the end.</summary>
    public char Peek
    {
        get
        {
            SkipBlanks();
            return Index < line.Length ? line[Index] : '\0';
        }
    }

    public ScriptPosition At(int column) => new(file, lineNumber, column);

    public ScriptException Error(int column, string problem) => new(At(column), problem);

    /// <summary>True when a name starts here: a letter or '_', then letters, digits or '_'.</summary>
    public bool AtName => Peek is char c && (char.IsLetter(c) || c == '_');

    /// <summary>Reads a name; <paramref name="what"/> names it in the error when there is none.</summary>
    public string Name(string what)
    {
        if (!AtName)
        {
            throw Error(Column, AtEnd ? $"missing {what}" : $"expected {what}, found {Found()}");
        }

        int begin = Index;
        while (Index < line.Length && (char.IsLetterOrDigit(line[Index]) || line[Index] == '_'))
        {
            Index++;
        }

        return line[begin..Index];
    }

    /// <summary>Reads the word at the cursor if it is <paramref name="word"/> (a whole word).</summary>
    public bool TryWord(string word)
    {
        SkipBlanks();
        int end = Index + word.Length;
        if (string.CompareOrdinal(line, Index, word, 0, word.Length) != 0 || (end < line.Length && (char.IsLetterOrDigit(line[end]) || line[end] == '_')))
        {
            return false;
        }

        Index = end;
        return true;
    }

    /// <summary>Reads the symbol at the cursor if it is <paramref name="symbol"/>.</summary>
    public bool TrySymbol(string symbol)
    {
        SkipBlanks();
        if (string.CompareOrdinal(line, Index, symbol, 0, symbol.Length) != 0)
        {
            return false;
        }

        Index += symbol.Length;
        return true;
    }

    public void Expect(string symbol, string what)
    {
        int column = Column;
        if (!TrySymbol(symbol))
        {
            throw Error(column, AtEnd ? $"missing {what}" : $"expected {what}, found {Found()}");
        }
    }

    /// <summary>A quoted text with <c>\"</c> and <c>\\</c> escapes.</summary>
    public string Quoted()
    {
        SkipBlanks();
        int index = Index;
        string text = QuotedText.Read(line, ref index, Error);
        Index = index;
        return text;
    }

    /// <summary>A number without a sign: digits, an optional '.' part and an optional exponent.</summary>
    public double Number()
    {
        SkipBlanks();
        int begin = Index;
        while (Index < line.Length && (char.IsAsciiDigit(line[Index]) || line[Index] == '.'
            || ((line[Index] is 'e' or 'E') && Index > begin)
            || (line[Index] is '+' or '-' && Index > begin && line[Index - 1] is 'e' or 'E')))
        {
            Index++;
        }

        string text = line[begin..Index];
        return double.TryParse(text, NumberStyle, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value)
            ? value
            : throw Error(begin + 1, $"bad number '{text}'");
    }

    /// <summary>What stands at the cursor, for messages: <c>'x'</c> or "the end of the line".</summary>
    public string Found()
    {
        SkipBlanks();
        if (Index >= line.Length)
        {
            return "the end of the line";
        }

        int end = Index;
        while (end < line.Length && !char.IsWhiteSpace(line[end]))
        {
            end++;
        }

        return $"'{line[Index..end]}'";
    }

    /// <summary>Fails unless the line ends here.</summary>
    public void ExpectEnd(string after)
    {
        if (!AtEnd)
        {
            throw Error(Column, $"unexpected {Found()} after {after}");
        }
    }

    private void SkipBlanks()
    {
        while (Index < line.Length && char.IsWhiteSpace(line[Index]))
        {
            Index++;
        }
    }
}
