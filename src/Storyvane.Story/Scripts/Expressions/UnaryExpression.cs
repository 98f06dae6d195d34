/*
 * Evaluates its operand first, then negates a number or inverts a flag, depending on the operator.
 */
namespace Storyvane.Story.Scripts.Expressions;

/// <summary><c>-x</c> (a number) or <c>not x</c> (a flag).</summary>
public sealed record UnaryExpression(int Column, string Operator, Expression Operand) : Expression(Column)
{
    public override StoryValue Evaluate(IReadOnlyDictionary<string, StoryValue> variables)
    {
        StoryValue value = Operand.Evaluate(variables);
        // Operator and kind must both match; -true or 'not 1' reaches the last arm and throws at
        // the operator's column, since Column is where the operator stands.
        return Operator switch
        {
            "-" when value.Kind == StoryValueKind.Number => StoryValue.FromNumber(-value.Number),
            "not" when value.Kind == StoryValueKind.Flag => StoryValue.FromFlag(!value.Flag),
            _ => throw new ExpressionException(Column, $"'{Operator}' needs {(Operator == "-" ? "a number" : "a flag")}, not {StoryValue.KindName(value.Kind)} ({value})"),
        };
    }

    public override IEnumerable<VariableExpression> Variables() => Operand.Variables();
}
