namespace Storyvane.Story.Scripts;

/// <summary>Splits one command line into words and parameter lists, reporting bad syntax with its column.</summary>
internal sealed class CommandLineReader(string file, int lineNumber, string line, int start)
{
    private int position = start;

    /// <summary>The column just past the end of the line (where "missing ..." errors point).</summary>
    public int EndColumn => line.TrimEnd().Length + 1;

    public ScriptPosition At(int column) => new(file, lineNumber, column);

    public ScriptException Error(int column, string problem) => new(At(column), problem);

    /// <summary>The next token, or null at the end of the line.</summary>
    public ScriptToken? Next()
    {
        SkipBlanks();
        if (position >= line.Length)
        {
            return null;
        }

        char c = line[position];
        if (c == '(')
        {
            return ReadList();
        }

        if (c == ')')
        {
            throw Error(position + 1, "')' without a matching '('");
        }

        int begin = position;
        while (position < line.Length && !char.IsWhiteSpace(line[position]) && line[position] != '(')
        {
            if (line[position] is ')' or '"')
            {
                throw Error(position + 1, $"unexpected '{line[position]}' in '{line[begin..position]}'");
            }

            position++;
        }

        return new ScriptToken(line[begin..position], null, begin + 1);
    }

    /// <summary>Reads <c>( element, element, ... )</c>; <c>()</c> or blanks alone give a present, empty list.</summary>
    private ScriptToken ReadList()
    {
        int open = position;
        position++;
        var elements = new List<string?>();
        var columns = new List<int>();
        SkipBlanks();
        if (position < line.Length && line[position] == ')')
        {
            position++;
            return new ScriptToken(string.Empty, elements, open + 1, columns);
        }

        while (true)
        {
            SkipBlanks();
            if (position >= line.Length)
            {
                throw Error(open + 1, "'(' is never closed");
            }

            columns.Add(position + 1);
            string? element = line[position] == '"' ? ReadQuoted() : ReadBare();
            if (position >= line.Length)
            {
                throw Error(open + 1, "'(' is never closed");
            }

            elements.Add(element);
            char separator = line[position++];
            if (separator == ')')
            {
                return new ScriptToken(line[open..position], elements, open + 1, columns);
            }
        }
    }

    /// <summary>An unquoted element, trimmed; empty or blank is absent (null). Stops at ',' or ')'.</summary>
    private string? ReadBare()
    {
        int begin = position;
        while (position < line.Length && line[position] is not (',' or ')'))
        {
            if (line[position] is '"' or '(')
            {
                throw Error(position + 1, line[position] == '"'
                    ? "a quote may only open an element; quote the whole element"
                    : "unexpected '(' inside a parameter list; quote the element");
            }

            position++;
        }

        string text = line[begin..position].Trim();
        return text.Length == 0 ? null : text;
    }

    /// <summary>A quoted element with <c>\"</c> and <c>\\</c> escapes; blanks may follow before ',' or ')'.</summary>
    private string ReadQuoted()
    {
        string text = QuotedText.Read(line, ref position, Error);
        SkipBlanks();
        if (position < line.Length && line[position] is not (',' or ')'))
        {
            throw Error(position + 1, "expected ',' or ')' after a quoted text");
        }

        return text;
    }

    private void SkipBlanks()
    {
        while (position < line.Length && char.IsWhiteSpace(line[position]))
        {
            position++;
        }
    }
}
