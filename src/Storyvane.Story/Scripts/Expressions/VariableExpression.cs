namespace Storyvane.Story.Scripts.Expressions;

/// <summary>A variable read by name; reading one that was never set is an error.</summary>
public sealed record VariableExpression(int Column, string Name) : Expression(Column)
{
    public override StoryValue Evaluate(IReadOnlyDictionary<string, StoryValue> variables) =>
        variables.TryGetValue(Name, out StoryValue value)
            ? value
            : throw new ExpressionException(Column, $"the variable '{Name}' is not set");

    public override IEnumerable<VariableExpression> Variables() => [this];
}
