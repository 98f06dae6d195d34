/*
 * Checks how ScriptParser reads dialogue, narration and the stage commands: background, show,
 * hide, move, wait, spawn and destroy. Good lines are parsed alone and turned back into text by
 * Describe, so an option that was left out can be told from one that was given. Bad lines are
 * placed inside a small story and must report file, line, column and problem. The other tests
 * cover skipped lines, parsing without a template check, and the demo story that ships with the
 * project.
 */
using Storyvane.Story.Scripts;
using Storyvane.Tests.Story.TestSupport;

namespace Storyvane.Tests.Story.Scripts;

public sealed class ScriptParserTests
{
    public static TheoryData<string, string> GoodLines => new()
    {
        { "林晓：阿远说好七点见面。", "dialogue 林晓|阿远说好七点见面。" },
        { "  Ann :  Hello: there  ", "dialogue Ann|Hello: there" },
        { "：夜色落在老街上。", "narration 夜色落在老街上。" },
        { ": plain narration", "narration plain narration" },
        { "@background bg/night_street", "background bg/night_street" },
        { "@background none", "background (none)" },
        { "@show xiao characters/xiao", "show xiao characters/xiao x= y= order= brightness= depth=" },
        { "@show xiao characters/xiao at 0.3 0.62 order 1 brightness 3 depth 4.5", "show xiao characters/xiao x=0.3 y=0.62 order=1 brightness=3 depth=4.5" },
        { "@show l c/l depth 2 at 1e-1 -0.5", "show l c/l x=0.1 y=-0.5 order= brightness= depth=2" },
        { "@hide xiao", "hide xiao" },
        { "@move lantern to 0.62 0.34 over 2", "move lantern 0.62 0.34 2" },
        { "@move lantern to 0.5 0.5", "move lantern 0.5 0.5 0" },
        { "@wait 1.5", "wait 1.5" },
        { "@spawn Bloom", "spawn Bloom id=Bloom null wait" },
        { "@spawn Bloom as glow", "spawn Bloom id=glow null wait" },
        { "@spawn Bloom ()", "spawn Bloom id=Bloom [] wait" },
        { "@spawn Bloom (  )", "spawn Bloom id=Bloom [] wait" },
        { "@spawn Bloom(2)", "spawn Bloom id=Bloom [\"2\"] wait" },
        { "@spawn Bloom as glow (2, 0.8, 20, , , , , , \"#FFE0B0\", False, \"\", 0)", "spawn Bloom id=glow [\"2\", \"0.8\", \"20\", null, null, null, null, null, \"#FFE0B0\", \"False\", \"\", \"0\"] wait" },
        { "@spawn Bloom (,)", "spawn Bloom id=Bloom [null, null] wait" },
        { "@spawn Bloom ( a b ,  \"  x, y \" , \"say \\\"hi\\\" \\\\ ok\")", "spawn Bloom id=Bloom [\"a b\", \"  x, y \", \"say \"hi\" \\ ok\"] wait" },
        { "@spawn Bloom as x nowait", "spawn Bloom id=x null nowait" },
        { "@spawn Bloom (1) nowait", "spawn Bloom id=Bloom [\"1\"] nowait" },
        { "@destroy glow", "destroy glow null wait" },
        { "@destroy glow (1)", "destroy glow [\"1\"] wait" },
        { "@destroy glow (\"\") nowait", "destroy glow [\"\"] nowait" },
    };

    public static TheoryData<string, int, string> BadLines => new()
    {
        { "@spwan Bloom", 1, "unknown command '@spwan'" },
        { "   @Show a b", 4, "unknown command '@Show'" },
        { "@ show", 1, "missing command name" },
        { "just some text", 1, "expected 'Speaker: text'" },
        { "@background", 12, "missing an image name" },
        { "@background a b", 15, "unexpected 'b'" },
        { "@show a", 8, "missing an image name" },
        { "@show a b at 0.3", 17, "missing the y position" },
        { "@show a b at x 0.3", 14, "bad number 'x'" },
        { "@show a b at 1,5 2", 14, "bad number '1,5'" },
        { "@show a b order 1.5", 17, "expected a whole number" },
        { "@show a b order 1 order 2", 19, "'order' is given twice" },
        { "@show a b size 3", 11, "expected at, order, brightness or depth" },
        { "@move a 0.5 0.5", 9, "expected 'to'" },
        { "@move a to 0.5 0.5 in 2", 20, "expected 'over <seconds>'" },
        { "@wait", 6, "missing the seconds to wait" },
        { "@wait -1", 7, "can't be negative" },
        { "@wait NaN", 7, "bad number 'NaN'" },
        { "@spawn", 7, "missing a template name" },
        { "@spawn Bloom as", 16, "missing an id after 'as'" },
        { "@spawn Bloom (1, 2", 14, "'(' is never closed" },
        { "@spawn Bloom (\"abc)", 15, "quoted text is never closed" },
        { "@spawn Bloom (\"a\" b)", 19, "expected ',' or ')' after a quoted text" },
        { "@spawn Bloom (a\"b\")", 16, "a quote may only open an element" },
        { "@spawn Bloom (\"a\\n\")", 17, "unknown escape '\\n'" },
        { "@spawn Bloom (1) (2)", 18, "unexpected a parameter list" },
        { "@spawn Bloom nowait now", 21, "unexpected 'now' after 'nowait'" },
        { "@spawn Bloom as g (1) wait", 23, "expected 'nowait'" },
        { "@spawn Bloom )", 14, "')' without a matching '('" },
        { "@spawn Blom as x", 8, "unknown template 'Blom'" },
        { "@destroy", 9, "missing the id of a spawned effect" },
        { "@destroy (1)", 10, "expected the id of a spawned effect, found a parameter list" },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Parses_good_lines(string line, string expected)
    {
        // The function tells the parser which template names exist. Bloom is the single one here,
        // which is what makes "Blom" an error in the other table.
        StoryScript script = ScriptParser.Parse("night.story", line, name => name == "Bloom");

        Statement statement = Assert.Single(script.Statements);
        Assert.Equal(expected, Describe(statement));
    }

    [Theory]
    [MemberData(nameof(BadLines))]
    public void Bad_lines_name_file_line_and_column(string line, int column, string problem)
    {
        string text = "# a comment\n\n林晓：前一行\n" + line + "\n:after";

        ScriptException error = Assert.Throws<ScriptException>(() => ScriptParser.Parse("night.story", text, name => name == "Bloom"));

        // The colon and space after the column matter: without them an expected column 1 would
        // also match 14.
        Assert.StartsWith($"night.story:4:{column}: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        Assert.Equal(new ScriptPosition("night.story", 4, column), error.Position);
    }

    [Fact]
    public void Skips_blank_and_comment_lines_and_keeps_positions()
    {
        string text = "\uFEFF# title\r\n\r\n   \r\n  # indented comment\r\nA: one\r\n\t@wait 1\r\n";

        StoryScript script = ScriptParser.Parse("s.story", text);

        Assert.Equal(["s.story:5:1", "s.story:6:2"], script.Statements.Select(s => s.Position.ToString()));
        Assert.Equal("dialogue A|one", Describe(script.Statements[0]));
    }

    [Fact]
    public void Without_a_template_check_any_template_parses()
    {
        // With no function passed, any name is accepted. The statement still carries the position
        // of the name, column 8, so it can be reported later.
        var spawn = (SpawnStatement)Assert.Single(ScriptParser.Parse("s.story", "@spawn Anything as a").Statements);

        Assert.Equal(new ScriptPosition("s.story", 1, 8), spawn.TemplatePosition);
    }

    [Fact]
    public void The_bundled_demo_story_parses()
    {
        string? directory = AppContext.BaseDirectory;
        // Climbs from the test's output folder to the one holding the solution file. At the root
        // GetDirectoryName returns null, which ends the loop and fails the assertion below instead
        // of searching on.
        while (directory is not null && !File.Exists(Path.Combine(directory, "Storyvane.slnx")))
        {
            directory = Path.GetDirectoryName(directory);
        }

        Assert.NotNull(directory);
        // The first argument is the file to read and the second the name its positions carry. No
        // template check is passed, so this proves the syntax and not that the templates exist.
        StoryScript script = ScriptParser.ParseFile(Path.Combine(directory, "content", "story", "demo.story"), "story/demo.story");

        Assert.Contains(script.Statements, s => s is SpawnStatement { Template: "Bloom", Id: "street" });
        Assert.Contains(script.Statements, s => s is DialogueStatement { Speaker: null });
    }

    /// <summary>
    /// Turns a statement into one line for the tables. The case for a null speaker has to come
    /// before the general dialogue case, which would otherwise take narration too.
    /// </summary>
    private static string Describe(Statement statement) => statement switch
    {
        DialogueStatement { Speaker: null } d => $"narration {d.Text}",
        DialogueStatement d => $"dialogue {d.Speaker}|{d.Text}",
        BackgroundStatement b => $"background {b.Image ?? "(none)"}",
        ShowStatement s => $"show {s.Name} {s.Image} x={N(s.X)} y={N(s.Y)} order={s.Order} brightness={N(s.Brightness)} depth={N(s.Depth)}",
        HideStatement h => $"hide {h.Name}",
        MoveStatement m => $"move {m.Name} {N(m.X)} {N(m.Y)} {N(m.Duration)}",
        WaitStatement w => $"wait {N(w.Seconds)}",
        SpawnStatement s => $"spawn {s.Template} id={s.Id} {FakeEffect.Describe(s.Parameters)} {(s.NoWait ? "nowait" : "wait")}",
        DestroyStatement d => $"destroy {d.Id} {FakeEffect.Describe(d.Parameters)} {(d.NoWait ? "nowait" : "wait")}",
        _ => statement.ToString()!,
    };

    /// <summary>
    /// The invariant culture keeps the point in 0.3 on machines that write a comma. Null becomes an
    /// empty text, so an option left out prints as "x=" and differs from a given 0.
    /// </summary>
    private static string N(float? value) => value?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
}
