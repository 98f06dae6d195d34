/*
 * Builds the statement for one branching command from the text after its name. Parse picks the
 * reader by command name, lets it consume its arguments from the shared scanner, and then insists
 * that nothing is left on the line. Conditions and values go through ExpressionParser and are
 * stored as trees, not computed here. Labels are kept as names with their positions and are not
 * looked up, and the branch indexes of 'elif' and 'else' keep their default of -1.
 */
using Storyvane.Story.Scripts.Expressions;

namespace Storyvane.Story.Scripts;

/// <summary>Reads the branching commands: labels, jumps, calls, choices, variables and conditions.</summary>
internal static class FlowStatementParser
{
    /// <summary>The command names (without '@') this parser reads.</summary>
    public static readonly IReadOnlySet<string> Commands = new HashSet<string>(StringComparer.Ordinal)
    {
        "label", "jump", "call", "return", "choice", "set", "if", "elif", "else", "endif",
    };

    /// <summary>Reads the rest of a command line; the scanner stands just after the command name.</summary>
    public static Statement Parse(string command, LineScanner scanner, ScriptPosition position)
    {
        // The last arm takes any name not listed above it, so callers should pass only names from
        // Commands; a name added there without an arm would be read as 'endif'.
        Statement statement = command switch
        {
            "label" => new LabelStatement(position, Name(scanner, "a label name")),
            "jump" => Jump(scanner, position, call: false),
            "call" => Jump(scanner, position, call: true),
            "return" => new ReturnStatement(position),
            "choice" => Choice(scanner, position),
            "set" => Set(scanner, position),
            "if" => new IfStatement(position, ExpressionParser.Parse(scanner, "a condition after '@if'")),
            "elif" => new ElifStatement(position, ExpressionParser.Parse(scanner, "a condition after '@elif'")),
            "else" => new ElseStatement(position),
            _ => new EndIfStatement(position),
        };

        // Arguments after 'return', 'else' or 'endif' are caught here, since those arms read
        // nothing.
        scanner.ExpectEnd(statement is IfStatement or ElifStatement or SetStatement or ChoiceStatement ? "the value" : $"'@{command}'");
        return statement;
    }

    private static Statement Jump(LineScanner scanner, ScriptPosition position, bool call)
    {
        // Taken before the name is read, because reading moves the cursor and the position must
        // point at the label, not past it.
        int column = scanner.Column;
        string label = Name(scanner, "a label name");
        ScriptPosition at = scanner.At(column);
        return call ? new CallStatement(position, label, at) : new JumpStatement(position, label, at);
    }

    private static ChoiceStatement Choice(LineScanner scanner, ScriptPosition position)
    {
        if (scanner.Peek != '"')
        {
            throw scanner.Error(scanner.Column, scanner.AtEnd ? "missing the choice's text in quotes" : $"expected the choice's text in quotes, found {scanner.Found()}");
        }

        int textColumn = scanner.Column;
        string text = scanner.Quoted();
        // Quotes holding nothing or only blanks are refused, at the column of the opening quote.
        if (string.IsNullOrWhiteSpace(text))
        {
            throw scanner.Error(textColumn, "a choice's text can't be empty");
        }

        scanner.Expect("->", "'->' and the label to go to");
        int column = scanner.Column;
        string label = Name(scanner, "a label name after '->'");
        ScriptPosition at = scanner.At(column);
        Expression? condition = null;
        // The condition is optional: at the end of the line it stays null, and any other text must
        // begin with 'if'.
        if (!scanner.AtEnd)
        {
            int ifColumn = scanner.Column;
            if (!scanner.TryWord("if"))
            {
                throw scanner.Error(ifColumn, $"unexpected {scanner.Found()}; expected 'if <condition>' or the end of the line");
            }

            condition = ExpressionParser.Parse(scanner, "a condition after 'if'");
        }

        return new ChoiceStatement(position, text, label, at, condition);
    }

    private static SetStatement Set(LineScanner scanner, ScriptPosition position)
    {
        int column = scanner.Column;
        string name = Name(scanner, "a variable name");
        int opColumn = scanner.Column;
        // Holds the arithmetic operator of a compound assignment, or null when a plain '=' must
        // follow.
        string? op = scanner.TrySymbol("+=") ? "+" : scanner.TrySymbol("-=") ? "-" : null;
        if (op is null && !(scanner.Peek == '=' && scanner.TrySymbol("=") && scanner.Peek != '='))
        {
            throw scanner.Error(opColumn, scanner.AtEnd ? "missing '=' and a value" : $"expected '=', '+=' or '-=', found {scanner.Found()}");
        }

        Expression value = ExpressionParser.Parse(scanner, "a value");
        if (op is not null)
        {
            // Rewrites the short form as a plain assignment: gold -= 2 + 1 is stored as gold - (2
            // + 1), with the whole right side as one operand. The variable is read when the value
            // is computed, so it must be set by then.
            value = new BinaryExpression(column, new VariableExpression(column, name), op, opColumn, value);
        }

        return new SetStatement(position, name, value);
    }

    private static string Name(LineScanner scanner, string what)
    {
        int column = scanner.Column;
        string name = scanner.Name(what);
        return ExpressionParser.Keywords.Contains(name)
            ? throw scanner.Error(column, $"'{name}' is a reserved word and can't be used as {what}")
            : name;
    }
}
