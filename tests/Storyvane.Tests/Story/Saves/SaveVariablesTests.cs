/*
 * Checks how SaveStore handles variables and the call stack, purely on serialized bytes and with
 * no story running. One test writes a state and reads it back, one reads a version 1 save that
 * lacks both fields, and one feeds in version 2 saves with a single bad field. Together they fix
 * the rule that absent fields mean empty collections, while malformed ones refuse the whole save.
 */
using System.Text;
using Storyvane.Story.Player;
using Storyvane.Story.Saves;
using Storyvane.Story.Scripts.Expressions;

namespace Storyvane.Tests.Story.Saves;

public sealed class SaveVariablesTests
{
    [Fact]
    public void Variables_of_each_kind_and_open_calls_round_trip()
    {
        var variables = new Dictionary<string, StoryValue>
        {
            ["gold"] = StoryValue.FromNumber(0.1 + 0.2),
            ["title"] = StoryValue.FromText("旅人 \"A\""),
            ["met"] = StoryValue.FromFlag(true),
            ["angry"] = StoryValue.FromFlag(false),
        };
        var state = new StoryState("story/x.story", 3, null, [], [], variables, [7, 12]);

        StoryState read = SaveStore.Deserialize("quick", SaveStore.Serialize(state, DateTimeOffset.UnixEpoch));

        // Both sides are sorted by name because a dictionary promises no order; only names and
        // values have to match.
        Assert.Equal(variables.OrderBy(v => v.Key), read.Variables!.OrderBy(v => v.Key));
        Assert.Equal([7, 12], read.CallStack!);
    }

    [Fact]
    public void A_save_of_the_first_format_still_loads_with_no_variables()
    {
        // Kept as literal text and not produced by Serialize, so it goes on testing the old format
        // whatever the writer does.
        const string FirstFormat = """
            { "version": 1, "savedAt": "2026-12-01T10:00:00+00:00", "script": "story/demo.story", "position": 4,
              "background": "bg/night_street",
              "sprites": [ { "name": "xiao", "image": "characters/xiao", "x": 0.3, "y": 0.62, "order": 1, "brightness": 1, "depth": 10 } ],
              "effects": [ { "id": "street", "template": "Bloom", "parameters": ["2", null, ""] } ] }
            """;

        StoryState read = SaveStore.Deserialize("slot1", Encoding.UTF8.GetBytes(FirstFormat));

        Assert.Equal(("story/demo.story", 4, "street"), (read.ScriptFile, read.Position, read.Effects[0].Id));
        // Missing fields are read as empty collections and not as null, which Assert.Empty would
        // reject.
        Assert.Empty(read.Variables!);
        Assert.Empty(read.CallStack!);
    }

    [Theory]
    [InlineData("\"variables\": [1]", "field 'variables' is not an object")]
    [InlineData("\"variables\": { \"a\": null }", "variable 'a' is not a number, a text or true/false")]
    [InlineData("\"variables\": { \"a\": [1] }", "variable 'a' is not a number, a text or true/false")]
    [InlineData("\"callStack\": [-1]", "field 'callStack' holds something other than statement numbers")]
    [InlineData("\"callStack\": {}", "field 'callStack' is not a list")]
    public void Bad_variables_or_calls_are_refused_as_damaged(string field, string problem)
    {
        // With two dollar signs, single braces are plain JSON and {{field}} is the inserted row.
        // The other fields are valid, so the error can only come from the row; the callStack rows
        // also leave out variables, and that is not what gets reported.
        string json = $$"""{ "version": 2, "script": "story/x.story", "position": 0, "background": null, "sprites": [], "effects": [], {{field}} }""";

        SaveException error = Assert.Throws<SaveException>(() => SaveStore.Deserialize("slot2", Encoding.UTF8.GetBytes(json)));

        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }
}
