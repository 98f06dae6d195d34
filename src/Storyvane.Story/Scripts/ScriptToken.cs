namespace Storyvane.Story.Scripts;

/// <summary>One token of a command line: a word, or a parenthesised parameter list (<see cref="List"/> not null).</summary>
/// <param name="ElementColumns">For a list, the 1-based column where each element starts.</param>
internal readonly record struct ScriptToken(string Text, IReadOnlyList<string?>? List, int Column, IReadOnlyList<int>? ElementColumns = null)
{
    public bool IsList => List is not null;

    public override string ToString() => IsList ? "a parameter list" : $"'{Text}'";
}
