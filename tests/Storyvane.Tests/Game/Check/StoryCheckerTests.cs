/*
 * Runs the story checker and its command line over a temporary copy of the bundled content, into
 * which the tests write their own stories and, in one case, a broken template. CheckCommand.Check
 * returns the findings, which are compared as text in the order reported, while CheckCommand.Run
 * is tested through its exit code. Expected texts carry file, line and column, so they are tied to
 * the exact layout of the story strings.
 */
using Storyvane.Game.Check;
using Storyvane.Game.Commands;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Game.Check;

/// <summary><c>check</c> over a copy of the bundled content: the demo is clean, and a fixture with one fault of each kind lists each with its place.</summary>
public sealed class StoryCheckerTests : IDisposable
{
    private const string Faulty = """
        @background bg/night_street
        @spwan Bloom
        @spawn Blom as x
        @jump nowhere
        @background bg/no_such_night
        @show xiao characters/nobody at 0.3 0.6
        @spawn Bloom as a (1, 1, 10, , , , , , , maybe)
        @spawn Vignette as v (1, 1, classic)
        @spawn Bloom as b (1, 1, 10, , , , , , , False, dirt_nope)
        @spawn Grain as g (NaN)
        @spawn Grain as h (1, 1, True, 0.5, 1, 0.8, 7, 8)
        @destroy ghost
        @destroy a (1, 2)
        林晓：龘字不在字库里。
        @if missing > 1
        @endif
        @spawn Broken as br
        @jump end
        @label orphan
        ：没有人来这里。
        @label end
        """;

    private readonly string content = Directory.CreateTempSubdirectory("storyvane-check-").FullName;

    /// <summary>
    /// Every test gets its own copy, so adding stories or Broken.json cannot affect the bundled
    /// content or another test.
    /// </summary>
    public StoryCheckerTests()
    {
        BundledContent.CopyTo(content);
    }

    public void Dispose() => Directory.Delete(content, recursive: true);

    [Fact]
    public void The_demo_story_is_clean()
    {
        IReadOnlyList<CheckFinding> findings = CheckCommand.Check(content, Path.Combine(content, "story", "demo.story"));

        // Comparing the texts instead of the objects makes a failure print the findings
        // themselves.
        Assert.Empty(findings.Select(f => f.ToString()));
    }

    [Theory]
    [InlineData("：只有一句。", 0)]
    [InlineData("@jump end\n@label never\n：到不了。\n@label end", 0)] // a warning alone does not fail
    [InlineData("@spawn Bloom (1, 1, , , , , , , , maybe)", 1)]
    public void The_command_exits_with_0_without_errors_and_1_with_errors(string text, int exit)
    {
        string story = Path.Combine(content, "story", "exit.story");
        File.WriteAllText(story, text);

        Assert.Equal(exit, CheckCommand.Run([story, "--content", content]));
        Assert.Equal(exit, CheckCommand.Run([story])); // the content folder the story lies in
    }

    [Fact]
    public void A_story_with_one_fault_of_each_kind_gets_each_reported_at_its_place()
    {
        File.WriteAllText(Path.Combine(content, "templates", "Broken.json"), """
            { "name": "Broken", "components": [ { "type": "Bloom", "fields": {
                "dirtTextures": ["textures/no_such_dirt.png"] } } ] }
            """);
        string story = Path.Combine(content, "story", "faulty.story");
        File.WriteAllText(story, Faulty);

        IReadOnlyList<CheckFinding> findings = CheckCommand.Check(content, story);

        string[] expected =
        [
            "story/faulty.story:2:1: unknown command '@spwan'",
            "story/faulty.story:3:8: unknown template 'Blom'",
            "story/faulty.story:4:7: no label 'nowhere' is defined",
            "story/faulty.story:5:13: image 'bg/no_such_night' not found",
            "story/faulty.story:6:12: image 'characters/nobody' not found",
            "story/faulty.story:7:42: @spawn Bloom: parameter 9 ('maybe') is refused by Bloom: FormatException",
            "story/faulty.story:8:29: @spawn Vignette: parameter 2 ('classic') is refused by Vignette: ArgumentException",
            "story/faulty.story:9:49: @spawn Bloom: parameter 10 ('dirt_nope') names a texture the template Bloom does not list (it lists dirt_smudge, dirt_soft;",
            "story/faulty.story:10:20: @spawn Grain: parameter 0 ('NaN') is the duration and reads as NaN",
            "story/faulty.story:11:45: @spawn Grain: 8 parameters, but Grain's spawn reads positions 0 to 5: parameter 6 and after are never read",
            "story/faulty.story:12:1: no line spawns an effect with id 'ghost'",
            "story/faulty.story:13:16: @destroy a: 2 parameters, but Bloom's destroy reads positions 0 to 0",
            "story/faulty.story:14:4: the UI font has no '龘' (U+9F98)",
            "story/faulty.story:15:5: no line sets the variable 'missing'",
            "story/faulty.story:17:8: template 'Broken' is broken (Broken.json: field 'Bloom.dirtTextures': texture 'textures/no_such_dirt.png' does not exist)",
            "story/faulty.story:19:1: warning: label 'orphan' is never reached",
            "templates/Broken.json:2:5: Broken.json: field 'Bloom.dirtTextures': texture 'textures/no_such_dirt.png' does not exist",
        ];
        // The counts are compared first, since the loop would miss extra findings and run past the
        // end when there are too few; the message lists what was really found.
        Assert.True(expected.Length == findings.Count, string.Join("\n", findings));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.StartsWith(expected[i], findings[i].ToString(), StringComparison.Ordinal);
        }

        // Assert.Single does the real work: exactly one finding, the unreached label, may be a
        // warning.
        Assert.Equal(CheckSeverity.Warning, Assert.Single(findings, f => f.Severity == CheckSeverity.Warning).Severity);
    }

    /// <summary>
    /// Bloom's spawn reads positions 0 to 11. The first row has 12 parameters, so only the refused
    /// 'maybe' at position 9 is reported, although 'dirt_soft' and 3 come after it. The second row
    /// adds a thirteenth at position 12, which really is never read and gets its own finding at
    /// column 75.
    /// </summary>
    [Theory]
    [InlineData("(2, 1, 20, , , , , , \"#FFE0B0\", maybe, dirt_soft, 3)", new[] { "story/flag.story:1:54: @spawn Bloom: parameter 9 ('maybe') is refused" })]
    [InlineData("(2, 1, 20, , , , , , \"#FFE0B0\", maybe, dirt_soft, 3, 4)", new[]
    {
        "story/flag.story:1:54: @spawn Bloom: parameter 9 ('maybe') is refused",
        "story/flag.story:1:75: @spawn Bloom: 13 parameters, but Bloom's spawn reads positions 0 to 11: parameter 12 and after",
    })]
    public void A_refused_value_does_not_make_the_positions_after_it_count_as_never_read(string parameters, string[] expected)
    {
        string story = Path.Combine(content, "story", "flag.story");
        File.WriteAllText(story, $"@spawn Bloom as glow {parameters}\n");

        IReadOnlyList<CheckFinding> findings = CheckCommand.Check(content, story);

        Assert.True(expected.Length == findings.Count, string.Join("\n", findings));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.StartsWith(expected[i], findings[i].ToString(), StringComparison.Ordinal);
        }
    }
}
