/*
 * Turns story text into a StoryScript in two stages: a loop reads each line by itself into a
 * Statement, then ScriptStructure.Link checks and links the finished list. The first non-blank
 * character of a line picks its path: '#' is skipped, '@' goes to ParseCommandLine, and the rest
 * is dialogue. Branching commands go on to FlowStatementParser, the others to ParseCommand, whose
 * helpers take tokens from one shared CommandLineReader strictly from left to right. A helper that
 * meets a bad token throws, and Parse alone decides whether that ends the work or is collected.
 * Nothing is kept between calls.
 */
using System.Globalization;
using Storyvane.Engine.Storage;

namespace Storyvane.Story.Scripts;

/// <summary>
/// Reads story files: one statement a line; blank lines and lines starting with <c>#</c> are skipped; commands
/// start with <c>@</c>; any other line is dialogue (<c>Speaker: text</c>, or <c>: text</c> for narration, with an
/// ASCII or a full-width colon).
/// </summary>
/// <remarks>
/// The branching commands (labels, jumps, calls, choices, variables, conditions) are read by
/// <see cref="FlowStatementParser"/>, and the checks across lines by <see cref="ScriptStructure"/>.
/// Every fault is a <see cref="ScriptException"/> naming the file, the 1-based line and the 1-based column.
/// With a template check, spawning an unknown template is such a fault too, found before the story runs.
/// </remarks>
public static class ScriptParser
{
    /// <summary>
    /// Thousands separators are not allowed, so "1,5" is a bad number instead of being read as 15.
    /// </summary>
    private const NumberStyles NumberStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite
        | NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    /// <summary>Parses the text of a story file.</summary>
    /// <param name="file">The name errors show (e.g. <c>story/night.story</c>).</param>
    /// <param name="text">The file's text.</param>
    /// <param name="templateExists">When given, a spawn naming a template it refuses is an error.</param>
    public static StoryScript Parse(string file, string text, Func<string, bool>? templateExists = null) =>
        Parse(file, text, templateExists, faults: null);

    /// <summary>
    /// Parses the text of a story file, collecting every fault into <paramref name="faults"/> instead of stopping at
    /// the first: a bad line is left out of the statements, and the checks across lines (labels, blocks) still run.
    /// With <paramref name="faults"/> null the first fault is thrown.
    /// </summary>
    public static StoryScript Parse(string file, string text, Func<string, bool>? templateExists, ICollection<ScriptException>? faults)
    {
        // Without a collection the delegate throws, so the first fault found by Link leaves Parse
        // too; with one it adds the fault and returns, and Link goes on.
        Action<ScriptException> fault = faults is null ? e => throw e : faults.Add;
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }

        var statements = new List<Statement>();
        string[] lines = text.Split('\n');
        for (int index = 0; index < lines.Length; index++)
        {
            // Splitting on '\n' and dropping the '\r' here takes both kinds of line ending, and
            // skipped lines still count, so index + 1 is the line number in the file.
            string line = lines[index].TrimEnd('\r');
            int start = 0;
            while (start < line.Length && char.IsWhiteSpace(line[start]))
            {
                start++;
            }

            // The length test has to come first, because on a blank line start equals the length
            // and line[start] would be out of range.
            if (start == line.Length || line[start] == '#')
            {
                continue;
            }

            var position = new ScriptPosition(file, index + 1, start + 1);
            try
            {
                statements.Add(line[start] == '@'
                    ? ParseCommandLine(file, index + 1, line, start, position, templateExists)
                    : ParseDialogue(line, start, position));
            }
            catch (ScriptException e) when (faults is not null)
            {
                fault(e);
            }
        }

        // Has to wait for the whole file, since a jump may name a label further down, and comes
        // before the StoryScript is built because it replaces entries of this list. With a
        // collection the script is returned even when there are faults, so the caller has to look
        // there.
        ScriptStructure.Link(statements, fault);
        return new StoryScript(file, statements);
    }

    /// <summary>Reads and parses a story file; <paramref name="displayName"/> is the name its errors show.</summary>
    public static StoryScript ParseFile(string path, string displayName, Func<string, bool>? templateExists = null)
    {
        string text;
        try
        {
            text = LimitedFile.ReadAllText(path, LimitedFile.LargeFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No line is at fault when the file can't be read, so line and column are 0.
            // Exceptions of other types pass through unchanged.
            throw new ScriptException(new ScriptPosition(displayName, 0, 0), $"can't read the story file: {e.Message}");
        }

        return Parse(displayName, text, templateExists);
    }

    /// <summary>
    /// Splits at the first colon of either kind, so later ones stay in the text: "Mia: it's 10:30"
    /// gives the speaker "Mia" and the text "it's 10:30". The text may be empty, as in "Mia:".
    /// </summary>
    private static DialogueStatement ParseDialogue(string line, int start, ScriptPosition position)
    {
        int separator = line.IndexOfAny([':', '：'], start);
        if (separator < 0)
        {
            throw new ScriptException(position, "expected 'Speaker: text', ': narration', a command starting with '@' or a comment starting with '#'");
        }

        // A colon as the first non-blank character means narration, marked by a null speaker.
        string? speaker = separator == start ? null : line[start..separator].Trim();
        return new DialogueStatement(position, speaker, line[(separator + 1)..].Trim());
    }

    /// <summary>
    /// Looks ahead for the command name only to choose a parser. The LineScanner then starts just
    /// after the name, while the CommandLineReader starts at the '@' and reads the name again as
    /// its first token.
    /// </summary>
    private static Statement ParseCommandLine(string file, int lineNumber, string line, int start, ScriptPosition position, Func<string, bool>? templateExists)
    {
        int end = start + 1;
        while (end < line.Length && !char.IsWhiteSpace(line[end]) && line[end] is not ('(' or ')' or '"'))
        {
            end++;
        }

        string name = line[(start + 1)..end];
        return FlowStatementParser.Commands.Contains(name)
            ? FlowStatementParser.Parse(name, new LineScanner(file, lineNumber, line, end), position)
            : ParseCommand(new CommandLineReader(file, lineNumber, line, start), position, templateExists);
    }

    private static Statement ParseCommand(CommandLineReader reader, ScriptPosition position, Func<string, bool>? templateExists)
    {
        ScriptToken command = reader.Next()!.Value;
        // A length of 1 is the '@' alone.
        if (command.IsList || command.Text.Length == 1)
        {
            throw reader.Error(command.Column, "missing command name after '@'");
        }

        Statement statement = command.Text[1..] switch
        {
            "background" => ParseBackground(reader, position),
            "show" => ParseShow(reader, position),
            "hide" => new HideStatement(position, Word(reader, reader.Next(), "a sprite name")),
            "move" => ParseMove(reader, position),
            "wait" => new WaitStatement(position, Seconds(reader, reader.Next(), "the seconds to wait")),
            "textbox" => ParseTextBox(reader, position),
            "spawn" => ParseSpawn(reader, position, templateExists),
            "destroy" => ParseDestroy(reader, position),
            _ => throw reader.Error(command.Column, $"unknown command '{command.Text}'"),
        };

        if (reader.Next() is { } extra)
        {
            throw reader.Error(extra.Column, $"unexpected {extra} after the command");
        }

        return statement;
    }

    private static BackgroundStatement ParseBackground(CommandLineReader reader, ScriptPosition position)
    {
        string image = Word(reader, reader.Next(), "an image name or 'none'");
        BackgroundTransition transition = BackgroundTransition.Cut;
        float duration = 0;
        if (reader.Next() is { } option)
        {
            transition = option is { IsList: false, Text: "dissolve" } ? BackgroundTransition.Dissolve
                : option is { IsList: false, Text: "fade" } ? BackgroundTransition.Fade
                : throw reader.Error(option.Column, $"unexpected {option}; expected 'dissolve <seconds>' or 'fade <seconds>'");
            duration = Seconds(reader, reader.Next(), $"the seconds of the {option.Text}");
        }

        // The word "none" is stored as a null image, so it can't serve as an image name.
        return new BackgroundStatement(position, image == "none" ? null : image, transition, duration);
    }

    private static TextBoxStatement ParseTextBox(CommandLineReader reader, ScriptPosition position)
    {
        // The token is kept beside its word so that the error below can point to its column.
        ScriptToken? token = reader.Next();
        string word = Word(reader, token, "'hide' or 'show'");
        return word switch
        {
            "hide" => new TextBoxStatement(position, false),
            "show" => new TextBoxStatement(position, true),
            _ => throw reader.Error(token!.Value.Column, $"expected 'hide' or 'show', found '{word}'"),
        };
    }

    private static ShowStatement ParseShow(CommandLineReader reader, ScriptPosition position)
    {
        string name = Word(reader, reader.Next(), "a sprite name");
        string image = Word(reader, reader.Next(), "an image name");
        float? x = null, y = null, brightness = null, depth = null;
        int? order = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (reader.Next() is { } option)
        {
            if (option.IsList || option.Text is not ("at" or "order" or "brightness" or "depth"))
            {
                throw reader.Error(option.Column, $"unexpected {option}; expected at, order, brightness or depth");
            }

            if (!seen.Add(option.Text))
            {
                throw reader.Error(option.Column, $"'{option.Text}' is given twice");
            }

            switch (option.Text)
            {
                case "at":
                    x = Number(reader, reader.Next(), "the x position (0 to 1)");
                    y = Number(reader, reader.Next(), "the y position (0 to 1)");
                    break;
                case "order":
                    order = Integer(reader, reader.Next(), "the drawing order");
                    break;
                case "brightness":
                    brightness = Number(reader, reader.Next(), "the brightness");
                    break;
                // Only "depth" gets here, thanks to the check at the top of the loop. A new option
                // needs both a place in that check and its own case, or it would be read as a
                // depth.
                default:
                    depth = Number(reader, reader.Next(), "the depth");
                    break;
            }
        }

        return new ShowStatement(position, name, image, x, y, order, brightness, depth);
    }

    private static MoveStatement ParseMove(CommandLineReader reader, ScriptPosition position)
    {
        string name = Word(reader, reader.Next(), "a sprite name");
        Keyword(reader, reader.Next(), "to");
        float x = Number(reader, reader.Next(), "the x position (0 to 1)");
        float y = Number(reader, reader.Next(), "the y position (0 to 1)");
        float duration = 0;
        if (reader.Next() is { } over)
        {
            if (over.IsList || over.Text != "over")
            {
                throw reader.Error(over.Column, $"unexpected {over}; expected 'over <seconds>'");
            }

            duration = Seconds(reader, reader.Next(), "the seconds of the move");
        }

        return new MoveStatement(position, name, x, y, duration);
    }

    private static SpawnStatement ParseSpawn(CommandLineReader reader, ScriptPosition position, Func<string, bool>? templateExists)
    {
        ScriptToken? first = reader.Next();
        string template = Word(reader, first, "a template name");
        ScriptPosition templatePosition = reader.At(first!.Value.Column);
        // Without a check from the caller, any template name is accepted here.
        if (templateExists is not null && !templateExists(template))
        {
            throw new ScriptException(templatePosition, $"unknown template '{template}'");
        }

        string id = template;
        ScriptToken? next = reader.Next();
        // The token after the template is already taken from the reader. It is replaced only when
        // it was "as"; otherwise it goes to ListAndNoWait as it is, since it may be the list or
        // 'nowait'.
        if (next is { IsList: false, Text: "as" })
        {
            id = Word(reader, reader.Next(), "an id after 'as'");
            next = reader.Next();
        }

        (IReadOnlyList<string?>? parameters, IReadOnlyList<int> columns, bool noWait) = ListAndNoWait(reader, next);
        return new SpawnStatement(position, template, templatePosition, id, parameters, noWait) { ParameterColumns = columns };
    }

    /// <summary>
    /// Has no "as" part, so the token after the id goes straight to ListAndNoWait. The id is not
    /// compared with earlier spawns.
    /// </summary>
    private static DestroyStatement ParseDestroy(CommandLineReader reader, ScriptPosition position)
    {
        string id = Word(reader, reader.Next(), "the id of a spawned effect");
        (IReadOnlyList<string?>? parameters, IReadOnlyList<int> columns, bool noWait) = ListAndNoWait(reader, reader.Next());
        return new DestroyStatement(position, id, parameters, noWait) { ParameterColumns = columns };
    }

    /// <summary>Reads <c>[(parameters)] [nowait]</c> starting at <paramref name="next"/>; nothing may follow.</summary>
    private static (IReadOnlyList<string?>? Parameters, IReadOnlyList<int> Columns, bool NoWait) ListAndNoWait(CommandLineReader reader, ScriptToken? next)
    {
        // Stays null when there are no parentheses, which the statements keep apart from a list;
        // the columns are an empty list then, not null.
        IReadOnlyList<string?>? parameters = null;
        IReadOnlyList<int> columns = [];
        if (next is { IsList: true } list)
        {
            parameters = list.List;
            columns = list.ElementColumns ?? [];
            next = reader.Next();
        }

        if (next is null)
        {
            return (parameters, columns, false);
        }

        if (next.Value is { IsList: false, Text: "nowait" })
        {
            if (reader.Next() is { } extra)
            {
                throw reader.Error(extra.Column, $"unexpected {extra} after 'nowait'");
            }

            return (parameters, columns, true);
        }

        // The hint names an id or a list only while no list has been read, since after one just
        // 'nowait' can follow.
        throw reader.Error(next.Value.Column, $"unexpected {next.Value}; expected {(parameters is null ? "'as <id>', '(parameters)' or " : string.Empty)}'nowait'");
    }

    /// <summary>
    /// Gives the token's text, or throws when it is missing (at the line's end column) or a list.
    /// Once this returns, the token is not null, which is what callers rely on when they write
    /// token!.
    /// </summary>
    private static string Word(CommandLineReader reader, ScriptToken? token, string what)
    {
        if (token is null)
        {
            throw reader.Error(reader.EndColumn, $"missing {what}");
        }

        if (token.Value.IsList)
        {
            throw reader.Error(token.Value.Column, $"expected {what}, found a parameter list");
        }

        return token.Value.Text;
    }

    private static void Keyword(CommandLineReader reader, ScriptToken? token, string keyword)
    {
        string word = Word(reader, token, $"'{keyword}'");
        if (word != keyword)
        {
            throw reader.Error(token!.Value.Column, $"expected '{keyword}', found '{word}'");
        }
    }

    /// <summary>
    /// The finite check is needed because TryParse also accepts words such as "NaN".
    /// </summary>
    private static float Number(CommandLineReader reader, ScriptToken? token, string what)
    {
        string word = Word(reader, token, what);
        if (!float.TryParse(word, NumberStyle, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
        {
            throw reader.Error(token!.Value.Column, $"bad number '{word}' for {what}");
        }

        return value;
    }

    /// <summary>
    /// Zero is allowed; only values below it are refused.
    /// </summary>
    private static float Seconds(CommandLineReader reader, ScriptToken? token, string what)
    {
        float value = Number(reader, token, what);
        if (value < 0)
        {
            throw reader.Error(token!.Value.Column, $"bad number '{token.Value.Text}' for {what}: it can't be negative");
        }

        return value;
    }

    /// <summary>
    /// "-3" is read, while "2.5", "1e3" and values too large for an int are faults.
    /// </summary>
    private static int Integer(CommandLineReader reader, ScriptToken? token, string what)
    {
        string word = Word(reader, token, what);
        return int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw reader.Error(token!.Value.Column, $"bad number '{word}' for {what}: expected a whole number");
    }
}
