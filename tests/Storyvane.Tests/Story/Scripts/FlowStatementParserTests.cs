using Storyvane.Story.Scripts;
using Storyvane.Story.Scripts.Expressions;

namespace Storyvane.Tests.Story.Scripts;

public sealed class FlowStatementParserTests
{
    // Each good line stands between "@label a" and "@label b", so that every label it names exists.
    public static TheoryData<string, string> GoodLines => new()
    {
        { "@label river_2", "label river_2" },
        { "@label 河边", "label 河边" },
        { "@jump a", "jump a at 1:7" },
        { "   @call  b", "call b at 1:11" },
        { "@return", "return" },
        { "@choice \"去河边\" -> a", "choice 去河边 -> a (always)" },
        { "@choice \"say \\\"hi\\\"\"->b if met and not angry", "choice say \"hi\" -> b if ((met and (not angry)))" },
        { "@set n = 1", "set n = 1" },
        { "@set name = \"阿远\"", "set name = \"阿远\"" },
        { "@set met = true", "set met = true" },
        { "@set n += 2 * (x - 1)", "set n = (n + (2 * (x - 1)))" },
        { "@set n -= 1e1", "set n = (n - 10)" },
        { "@set f = -x * 2 + 3 % 2 / 4", "set f = (((-x) * 2) + ((3 % 2) / 4))" },
        { "@set ok = a == 1 or b != \"x\" and c <= 2.5", "set ok = ((a == 1) or ((b != \"x\") and (c <= 2.5)))" },
        { "@set ok = not (a > 1) == false", "set ok = (not ((a > 1) == false))" },
    };

    // Each bad line is line 4 of a story; the column is that of the fault.
    public static TheoryData<string, int, string> BadLines => new()
    {
        { "@label", 7, "missing a label name" },
        { "@label 2nd", 8, "expected a label name, found '2nd'" },
        { "@label a b", 10, "unexpected 'b' after '@label'" },
        { "@label and", 8, "'and' is a reserved word" },
        { "@jump", 6, "missing a label name" },
        { "@jump nowhere", 7, "no label 'nowhere' is defined" },
        { "@call nowhere", 7, "no label 'nowhere' is defined" },
        { "@return now", 9, "unexpected 'now' after '@return'" },
        { "@choice 去河边 -> a", 9, "expected the choice's text in quotes" },
        { "@choice \"去河边\" a", 15, "expected '->' and the label to go to" },
        { "@choice \"\" -> a", 9, "a choice's text can't be empty" },
        { "@choice \"go\" -> nowhere", 17, "no label 'nowhere' is defined" },
        { "@choice \"go\" -> a when x", 19, "expected 'if <condition>'" },
        { "@choice \"go\" -> a if", 21, "missing a condition after 'if'" },
        { "@choice \"go -> a", 9, "quoted text is never closed" },
        { "@set", 5, "missing a variable name" },
        { "@set n", 7, "missing '=' and a value" },
        { "@set n : 1", 8, "expected '=', '+=' or '-='" },
        { "@set n =", 9, "missing a value" },
        { "@set n = 1 +", 13, "missing a value" },
        { "@set n = (1 + 2", 16, "missing ')'" },
        { "@set n = 1 2", 12, "unexpected '2' after the value" },
        { "@set n = 1..2", 10, "bad number '1..2'" },
        { "@set n = a < b < c", 16, "comparisons can't be chained" },
        { "@set n = \"a\\tb\"", 12, "unknown escape '\\t'" },
        { "@set true = 1", 6, "'true' is a reserved word" },
        { "@if", 4, "missing a condition after '@if'" },
        { "@if x ==", 9, "missing a value" },
        { "@elif x", 1, "'@elif' without an '@if' before it" },
        { "@else", 1, "'@else' without an '@if' before it" },
        { "@endif", 1, "'@endif' without an '@if' before it" },
        { "@else x", 7, "unexpected 'x' after '@else'" },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Parses_good_lines(string line, string expected)
    {
        StoryScript script = ScriptParser.Parse("s.story", line + "\n@label a\n@label b");

        Assert.Equal(expected, Describe(script.Statements[0]));
    }

    [Theory]
    [MemberData(nameof(BadLines))]
    public void Bad_lines_name_file_line_and_column(string line, int column, string problem)
    {
        string text = "@label a\n# comment\n：前一行\n" + line + "\n：后一行";

        ScriptException error = Assert.Throws<ScriptException>(() => ScriptParser.Parse("s.story", text));

        Assert.Equal(new ScriptPosition("s.story", 4, column), error.Position);
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
    }

    public static TheoryData<string, string, string> BadBlocks => new()
    {
        { "@if a\n：x\n@else\n：y\n@elif b\n@endif", "s.story:5:1", "'@elif' after the block's '@else'" },
        { "@if a\n@else\n@else\n@endif", "s.story:3:1", "'@else' after the block's '@else'" },
        { "：x\n  @if a\n@if b\n@endif", "s.story:2:3", "'@if' is never closed with '@endif'" },
        { "@label a\n：x\n@label a", "s.story:3:1", "label 'a' is already defined at s.story:1:1" },
    };

    [Theory]
    [MemberData(nameof(BadBlocks))]
    public void Faults_across_lines_name_their_place(string text, string place, string problem)
    {
        ScriptException error = Assert.Throws<ScriptException>(() => ScriptParser.Parse("s.story", text));

        Assert.Equal(place, error.Position.ToString());
        Assert.Equal(problem, error.Problem);
    }

    [Fact]
    public void Links_each_branch_to_the_next_and_to_the_end()
    {
        string text = "@if a\n：1\n@if b\n：2\n@endif\n@elif c\n：3\n@else\n：4\n@endif";

        IReadOnlyList<Statement> s = ScriptParser.Parse("s.story", text).Statements;

        Assert.Equal(5, ((IfStatement)s[0]).Next);
        Assert.Equal(4, ((IfStatement)s[2]).Next);
        Assert.Equal((7, 9), (((ElifStatement)s[5]).Next, ((ElifStatement)s[5]).End));
        Assert.Equal(9, ((ElseStatement)s[7]).End);
    }

    [Fact]
    public void Collects_every_fault_when_asked_and_keeps_the_good_lines()
    {
        var faults = new List<ScriptException>();

        // The null switches off the template check; passing the list makes the parser add faults
        // to it instead of throwing.
        StoryScript script = ScriptParser.Parse("s.story", "@jump x\n：ok\n@set = 1\n@if a\n：in", null, faults);

        Assert.Equal(["s.story:3:6", "s.story:1:7", "s.story:4:1"], faults.Select(f => f.Position.ToString()));
        Assert.Equal(4, script.Statements.Count);
    }

    [Fact]
    public void Existing_commands_keep_their_meaning_beside_the_new_ones()
    {
        StoryScript script = ScriptParser.Parse("s.story", "@label 开始\n@spawn Bloom as glow (2, \"a, b\")\n@set n = 1\n林晓：@set 不是命令");

        Assert.IsType<SpawnStatement>(script.Statements[1]);
        // A command needs its @ at the start of the line; after a speaker and a colon it is
        // ordinary text.
        Assert.Equal("林晓|@set 不是命令", $"{((DialogueStatement)script.Statements[3]).Speaker}|{((DialogueStatement)script.Statements[3]).Text}");
        Assert.Equal(0, script.Labels["开始"]);
    }

    /// <summary>
    /// Writes a statement as one line so that the tables can hold plain strings. A kind without a
    /// case falls through to its own ToString and shows up as a mismatch.
    /// </summary>
    private static string Describe(Statement statement) => statement switch
    {
        LabelStatement l => $"label {l.Name}",
        JumpStatement j => $"jump {j.Label} at {j.LabelPosition.Line}:{j.LabelPosition.Column}",
        CallStatement c => $"call {c.Label} at {c.LabelPosition.Line}:{c.LabelPosition.Column}",
        ReturnStatement => "return",
        ChoiceStatement c => $"choice {c.Text} -> {c.Label} {(c.Condition is null ? "(always)" : $"if ({Show(c.Condition)})")}",
        SetStatement s => $"set {s.Name} = {Show(s.Value)}",
        _ => statement.ToString()!,
    };

    /// <summary>
    /// Puts brackets around each operation, so the text reveals how the parser grouped it: a == 1
    /// or b != "x" gives ((a == 1) or (b != "x")). The "-" case must precede the general unary one,
    /// which puts a space after its operator.
    /// </summary>
    private static string Show(Expression expression) => expression switch
    {
        LiteralExpression l => l.Value.ToString(),
        VariableExpression v => v.Name,
        UnaryExpression { Operator: "-" } u => $"(-{Show(u.Operand)})",
        UnaryExpression u => $"({u.Operator} {Show(u.Operand)})",
        BinaryExpression b => $"({Show(b.Left)} {b.Operator} {Show(b.Right)})",
        _ => "?",
    };
}
