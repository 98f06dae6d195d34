namespace Storyvane.Story.Scripts.Expressions;

/// <summary>A number, a quoted text, <c>true</c> or <c>false</c>.</summary>
public sealed record LiteralExpression(int Column, StoryValue Value) : Expression(Column)
{
    public override StoryValue Evaluate(IReadOnlyDictionary<string, StoryValue> variables) => Value;

    public override IEnumerable<VariableExpression> Variables() => [];
}
