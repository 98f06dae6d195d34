/*
 * Turns the text at a scanner's cursor into an expression tree by recursive descent. Each level of
 * precedence has one method, which reads its operands through the next tighter level, from Or down
 * to Primary; parentheses lead back to Parse. All of them advance the same scanner, so a column is
 * taken before the symbol or word it describes is consumed. For 1 + 2 * 3, Sum reads 1 and then
 * asks Term for the right side, which returns 2 * 3 as one node.
 */
namespace Storyvane.Story.Scripts.Expressions;

/// <summary>
/// Reads an expression: <c>or</c>, then <c>and</c>, then <c>not</c>, then one comparison (<c>== != &lt; &lt;= &gt;
/// &gt;=</c>), then <c>+ -</c>, then <c>* / %</c>, then a sign (<c>-</c>); operands are numbers, quoted texts,
/// <c>true</c>, <c>false</c>, variable names and parenthesised expressions.
/// </summary>
internal static class ExpressionParser
{
    /// <summary>
    /// Tried in order, so the two-character symbols must come before '&lt;' and '&gt;'; otherwise
    /// '&lt;=' would match as '&lt;' and leave '=' behind.
    /// </summary>
    private static readonly string[] Comparisons = ["==", "!=", "<=", ">=", "<", ">"];

    /// <summary>
    /// Words that can't name a variable; FlowStatementParser refuses them as label names too.
    /// Matching is case-sensitive, so 'And' is not reserved.
    /// </summary>
    public static readonly IReadOnlySet<string> Keywords = new HashSet<string>(StringComparer.Ordinal) { "and", "or", "not", "true", "false" };

    /// <summary>Reads one expression at the scanner's cursor; the caller checks what follows it.</summary>
    public static Expression Parse(LineScanner scanner, string what)
    {
        if (scanner.AtEnd)
        {
            throw scanner.Error(scanner.Column, $"missing {what}");
        }

        return Or(scanner);
    }

    private static Expression Or(LineScanner scanner)
    {
        Expression left = And(scanner);
        while (true)
        {
            int column = scanner.Column;
            if (!scanner.TryWord("or"))
            {
                return left;
            }

            // The tree so far becomes the left operand, so a or b or c groups as (a or b) or c and
            // keeps the column of a.
            left = new BinaryExpression(left.Column, left, "or", column, And(scanner));
        }
    }

    private static Expression And(LineScanner scanner)
    {
        Expression left = Not(scanner);
        while (true)
        {
            int column = scanner.Column;
            if (!scanner.TryWord("and"))
            {
                return left;
            }

            left = new BinaryExpression(left.Column, left, "and", column, Not(scanner));
        }
    }

    private static Expression Not(LineScanner scanner)
    {
        int column = scanner.Column;
        // Calls itself, so 'not not x' is accepted. The operand is a whole comparison: not a == b
        // means not (a == b).
        return scanner.TryWord("not") ? new UnaryExpression(column, "not", Not(scanner)) : Comparison(scanner);
    }

    private static Expression Comparison(LineScanner scanner)
    {
        Expression left = Sum(scanner);
        int column = scanner.Column;
        foreach (string comparison in Comparisons)
        {
            if (scanner.TrySymbol(comparison))
            {
                var compared = new BinaryExpression(left.Column, left, comparison, column, Sum(scanner));
                int next = scanner.Column;
                // Looks for a second comparison only to reject it, so a < b < c gets a message of
                // its own instead of being left to the caller as stray text.
                if (Comparisons.Any(scanner.TrySymbol))
                {
                    throw scanner.Error(next, "comparisons can't be chained; join them with 'and'");
                }

                return compared;
            }
        }

        return left;
    }

    private static Expression Sum(LineScanner scanner)
    {
        Expression left = Term(scanner);
        // Grouping from the left matters for '-': 10 - 4 - 3 becomes (10 - 4) - 3, which is 3, not
        // 9.
        while (true)
        {
            int column = scanner.Column;
            string? op = scanner.Peek is '+' or '-' ? scanner.Peek.ToString() : null;
            if (op is null)
            {
                return left;
            }

            scanner.TrySymbol(op);
            left = new BinaryExpression(left.Column, left, op, column, Term(scanner));
        }
    }

    private static Expression Term(LineScanner scanner)
    {
        Expression left = Unary(scanner);
        while (true)
        {
            int column = scanner.Column;
            string? op = scanner.Peek is '*' or '/' or '%' ? scanner.Peek.ToString() : null;
            if (op is null)
            {
                return left;
            }

            // Peek has already shown the operator, so this call only moves the cursor past it.
            scanner.TrySymbol(op);
            left = new BinaryExpression(left.Column, left, op, column, Unary(scanner));
        }
    }

    private static Expression Unary(LineScanner scanner)
    {
        int column = scanner.Column;
        // A sign binds tighter than '*', so -2 * 3 is (-2) * 3, and 2 * -3 works because Term
        // reads its right side here.
        return scanner.TrySymbol("-") ? new UnaryExpression(column, "-", Unary(scanner)) : Primary(scanner);
    }

    private static Expression Primary(LineScanner scanner)
    {
        int column = scanner.Column;
        char c = scanner.Peek;
        if (c == '(')
        {
            scanner.TrySymbol("(");
            // Starts again at the loosest level, so any expression may stand inside. No node is
            // made for the parentheses; the inner expression keeps its own column.
            Expression inner = Parse(scanner, "a value after '('");
            scanner.Expect(")", "')'");
            return inner;
        }

        if (c == '"')
        {
            return new LiteralExpression(column, StoryValue.FromText(scanner.Quoted()));
        }

        if (char.IsAsciiDigit(c) || c == '.')
        {
            return new LiteralExpression(column, StoryValue.FromNumber(scanner.Number()));
        }

        if (scanner.AtName)
        {
            string name = scanner.Name("a value");
            // 'true' and 'false' are in Keywords as well, so their arms must come before the
            // guard, which then catches 'and', 'or' and 'not'.
            return name switch
            {
                "true" => new LiteralExpression(column, StoryValue.FromFlag(true)),
                "false" => new LiteralExpression(column, StoryValue.FromFlag(false)),
                _ when Keywords.Contains(name) => throw scanner.Error(column, $"expected a value, found '{name}'"),
                _ => new VariableExpression(column, name),
            };
        }

        throw scanner.Error(column, scanner.AtEnd ? "missing a value" : $"expected a value, found {scanner.Found()}");
    }
}
