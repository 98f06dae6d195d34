/*
 * Computes a two-operand node of an expression tree by evaluating its child expressions against
 * the same variables and combining the results. Evaluate settles the flag operators first, then
 * equality and text joining, and leaves the rest to a path that accepts numbers only. Errors
 * raised here point at OperatorColumn, while an error inside an operand passes through with that
 * operand's own column.
 */
namespace Storyvane.Story.Scripts.Expressions;

/// <summary>
/// An operation on two values: <c>+ - * / %</c> on numbers (<c>+</c> also joins two texts), <c>== !=</c> on two
/// values of one kind, <c>&lt; &lt;= &gt; &gt;=</c> on two numbers, <c>and or</c> on two flags (the right one is
/// computed only when it decides).
/// </summary>
/// <param name="Column">Where the left operand starts.</param>
/// <param name="OperatorColumn">Where the operator stands (named by its errors).</param>
public sealed record BinaryExpression(int Column, Expression Left, string Operator, int OperatorColumn, Expression Right) : Expression(Column)
{
    public override StoryValue Evaluate(IReadOnlyDictionary<string, StoryValue> variables)
    {
        StoryValue left = Left.Evaluate(variables);
        // Handled before the right side is touched, so an unset variable or a bad operation there
        // raises no error when the left side already decides.
        if (Operator is "and" or "or")
        {
            RequireFlag(left);
            // The left flag decides when it is true for 'or' and false for 'and'. With 'true and
            // x', true is compared with false, so the right side is still needed.
            if (left.Flag == (Operator == "or"))
            {
                return left;
            }

            StoryValue decider = Right.Evaluate(variables);
            RequireFlag(decider);
            return decider;
        }

        StoryValue right = Right.Evaluate(variables);
        switch (Operator)
        {
            case "==":
            case "!=":
                // Values of different kinds are an error rather than unequal: 1 == "1" throws
                // instead of giving false.
                if (left.Kind != right.Kind)
                {
                    throw Mismatch(left, right);
                }

                return StoryValue.FromFlag(left.Equals(right) == (Operator == "=="));
            // Needs two texts; a text and a number fall through to the number check below and
            // throw.
            case "+" when left.Kind == StoryValueKind.Text && right.Kind == StoryValueKind.Text:
                return StoryValue.FromText(left.Text + right.Text);
        }

        if (left.Kind != StoryValueKind.Number || right.Kind != StoryValueKind.Number)
        {
            throw Mismatch(left, right);
        }

        double a = left.Number, b = right.Number;
        // The last arm serves '>=', so a newly parsed operator needs its own arm or it would be
        // computed as '>='.
        StoryValue result = Operator switch
        {
            "+" => StoryValue.FromNumber(a + b),
            "-" => StoryValue.FromNumber(a - b),
            "*" => StoryValue.FromNumber(a * b),
            "/" => b != 0 ? StoryValue.FromNumber(a / b) : throw new ExpressionException(OperatorColumn, "division by zero"),
            "%" => b != 0 ? StoryValue.FromNumber(a % b) : throw new ExpressionException(OperatorColumn, "division by zero"),
            "<" => StoryValue.FromFlag(a < b),
            "<=" => StoryValue.FromFlag(a <= b),
            ">" => StoryValue.FromFlag(a > b),
            _ => StoryValue.FromFlag(a >= b),
        };
        // Overflow ends here, so 1e308 * 10 throws instead of storing infinity; comparison results
        // are flags and skip the test.
        return result.Kind != StoryValueKind.Number || double.IsFinite(result.Number)
            ? result
            : throw new ExpressionException(OperatorColumn, $"the result of '{Operator}' on {left} and {right} is too large for a number");
    }

    /// <summary>
    /// Lists both sides, including a right operand that evaluation may skip.
    /// </summary>
    public override IEnumerable<VariableExpression> Variables() => Left.Variables().Concat(Right.Variables());

    private void RequireFlag(StoryValue value)
    {
        if (value.Kind != StoryValueKind.Flag)
        {
            throw new ExpressionException(OperatorColumn, $"'{Operator}' needs flags, not {StoryValue.KindName(value.Kind)} ({value})");
        }
    }

    private ExpressionException Mismatch(StoryValue left, StoryValue right) =>
        new(OperatorColumn, $"'{Operator}' can't take {StoryValue.KindName(left.Kind)} ({left}) and {StoryValue.KindName(right.Kind)} ({right})");
}
