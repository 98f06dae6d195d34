namespace Storyvane.Story.Scripts.Expressions;

/// <summary>A value written in a story line: a literal, a variable, or an operation on others.</summary>
/// <param name="Column">The 1-based column where the expression starts (named by its errors).</param>
public abstract record Expression(int Column)
{
    /// <summary>Computes the value with the variables <paramref name="variables"/> holds.</summary>
    /// <exception cref="ExpressionException">A variable is not set, or an operation does not fit its values.</exception>
    public abstract StoryValue Evaluate(IReadOnlyDictionary<string, StoryValue> variables);

    /// <summary>Every variable the expression reads, in reading order.</summary>
    public abstract IEnumerable<VariableExpression> Variables();
}
