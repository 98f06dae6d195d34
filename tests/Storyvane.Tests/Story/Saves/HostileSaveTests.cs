using System.Text;
using Storyvane.Engine.Scene;
using Storyvane.Story.Saves;
using Storyvane.Tests.Story.TestSupport;

namespace Storyvane.Tests.Story.Saves;

/// <summary>Crafted and damaged saves: each is refused with its reason logged, and the running game is left as it was.</summary>
public sealed class HostileSaveTests : IDisposable
{
    private const string Script = """
        @background bg/street
        @show a characters/a at 0.2 0.5 order 1
        @spawn Fake as glow (1, 0.8)
        A: one
        B: two
        """;

    private readonly StoryHarness story = new();

    public HostileSaveTests()
    {
        // A story and an image beside the content folder, in a sibling whose name starts with the folder's.
        File.WriteAllText(Path.Combine(story.Root, "outside.story"), "X: 外面的故事\n");
        string evil = Path.Combine(story.Root, "content-evil");
        Directory.CreateDirectory(evil);
        File.WriteAllText(Path.Combine(evil, "x.story"), "X: 外面的故事\n");
        File.Copy(Path.Combine(story.Content, "bg", "street.png"), Path.Combine(evil, "x.png"));
        Directory.CreateDirectory(Path.Combine(story.Content, "story"));
        File.CreateSymbolicLink(Path.Combine(story.Content, "story", "link.story"), Path.Combine(story.Root, "outside.story"));
        Directory.CreateSymbolicLink(Path.Combine(story.Content, "linked"), evil);
    }

    public void Dispose() => story.Dispose();

    private static string Save(string script = "\"story/test.story\"", string background = "null", string sprites = "[]", string effects = "[]") =>
        $$"""{ "version": 1, "script": {{script}}, "position": 0, "background": {{background}}, "sprites": {{sprites}}, "effects": {{effects}} }""";

    private static string Quote(string text) => "\"" + text + "\"";

    private static string Sprite(string image) =>
        $$"""[ { "name": "a", "image": {{image}}, "x": 0.5, "y": 0.5, "order": 0, "brightness": 1, "depth": 10 } ]""";

    public static TheoryData<string, byte[], string> Saves => new()
    {
        { "invalid UTF-8 inside a text", Encoding.UTF8.GetBytes(Save(script: Quote("story/te~st.story"))).Select(b => b == (byte)'~' ? (byte)0xC3 : b).ToArray(), "not valid UTF-8" },
        { "a lone surrogate escape", Encoding.UTF8.GetBytes(Save(script: Quote("story/\\uD800.story"))), "not valid Unicode" },
        { "an absolute story", Encoding.UTF8.GetBytes(Save(script: Quote("/etc/passwd"))), "is not a relative path" },
        { "a device as story", Encoding.UTF8.GetBytes(Save(script: Quote("/dev/zero"))), "is not a relative path" },
        { "a story above the content folder", Encoding.UTF8.GetBytes(Save(script: Quote("../outside.story"))), "leaves the content folder" },
        { "a story in a sibling folder", Encoding.UTF8.GetBytes(Save(script: Quote("../content-evil/x.story"))), "leaves the content folder" },
        { "a story through a link out", Encoding.UTF8.GetBytes(Save(script: Quote("story/link.story"))), "leaves the content folder" },
        { "a story with a NUL", Encoding.UTF8.GetBytes(Save(script: Quote("story/te\\u0000st.story"))), "NUL" },
        { "a background with a NUL", Encoding.UTF8.GetBytes(Save(background: Quote("bg/str\\u0000eet"))), "background image" },
        { "a sprite image with a NUL", Encoding.UTF8.GetBytes(Save(sprites: Sprite(Quote("characters/\\u0000a")))), "sprites[0].image" },
        { "a sprite image in a sibling folder", Encoding.UTF8.GetBytes(Save(sprites: Sprite(Quote("../content-evil/x")))), "sprites[0].image" },
        { "a sprite image through a linked folder", Encoding.UTF8.GetBytes(Save(sprites: Sprite(Quote("linked/x")))), "sprites[0].image" },
        { "an effect id twice", Encoding.UTF8.GetBytes(Save(effects: """[ { "id": "x", "template": "Fake", "parameters": null }, { "id": "x", "template": "Fake", "parameters": null } ]""")), "repeats the effect id" },
        { "a huge file", [.. Encoding.UTF8.GetBytes(Save()), .. new byte[5 << 20].Select(_ => (byte)' ')], "larger than" },
        { "deep nesting", Encoding.UTF8.GetBytes(Save(sprites: new string('[', 5000) + new string(']', 5000))), "damaged" },
    };

    [Theory]
    [MemberData(nameof(Saves), DisableDiscoveryEnumeration = true)]
    public void A_hostile_save_is_refused_and_nothing_in_the_game_changes(string name, byte[] content, string detail)
    {
        story.Play(Script);
        story.Step(12);
        Assert.True(story.Story.QuickSave());
        string path = story.Story.Saves.PathOf(SaveStore.QuickSlot);
        File.WriteAllBytes(path, content);
        GameObject glow = story.Story.Player.GetEffectObject("glow")!;
        story.Calls.Clear();

        bool loaded = story.Story.QuickLoad();

        Assert.False(loaded, name);
        Assert.Contains(story.Fixture.Log.Messages, m => m.Contains(detail, StringComparison.Ordinal));
        Assert.False(string.IsNullOrEmpty(story.Story.LastNotice));
        Assert.Empty(story.Calls.Calls);
        Assert.Same(glow, story.Story.Player.GetEffectObject("glow"));
        Assert.Equal("one", story.Story.Player.CurrentLine?.Text);
        Assert.Equal("bg/street", story.Story.Player.Background);
    }

    [Theory]
    [InlineData("@background bg/str\0eet")]
    [InlineData("@show a ../content-evil/x")]
    [InlineData("@show a linked/x")]
    public void A_story_naming_an_image_outside_the_rule_stops_with_its_place_instead_of_crashing(string line)
    {
        bool started = story.Play("A: one\n" + line + "\n");

        Assert.False(started);
        Assert.Contains("test.story:2:", story.Story.Player.ErrorMessage, StringComparison.Ordinal);
        Assert.Contains("not found in the content folder", story.Story.Player.ErrorMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void Opening_the_saves_folder_deletes_the_temporary_files_of_writers_that_are_gone_and_keeps_the_rest()
    {
        string folder = story.Story.Saves.Directory;
        Directory.CreateDirectory(folder);
        string stale = Path.Combine(folder, $".quick.json.{int.MaxValue - 7}.{Guid.NewGuid():N}.tmp");
        string live = Path.Combine(folder, $".slot1.json.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        string save = Path.Combine(folder, "slot2.json");
        string other = Path.Combine(folder, "notes.tmp");
        foreach (string file in new[] { stale, live, save, other })
        {
            File.WriteAllText(file, "{");
        }

        var reopened = new SaveStore(folder);

        Assert.Equal(1, reopened.StaleFilesRemoved);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(live) && File.Exists(save) && File.Exists(other));
    }
}
