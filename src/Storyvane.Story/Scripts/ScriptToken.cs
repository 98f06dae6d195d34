namespace Storyvane.Story.Scripts;

/// <summary>One token of a command line: a word, or a parenthesised parameter list (<see cref="List"/> not null).</summary>
internal readonly record struct ScriptToken(string Text, IReadOnlyList<string?>? List, int Column)
{
    public bool IsList => List is not null;

    public override string ToString() => IsList ? "a parameter list" : $"'{Text}'";
}
