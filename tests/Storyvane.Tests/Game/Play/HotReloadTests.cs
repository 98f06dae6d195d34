/*
 * Edits a story and an effect template on disk while a headless game watches them, and checks what
 * the game takes over. One test goes through good and broken edits in sequence, so every step
 * relies on the state the previous one left. Frames moves the game on until an edit shows or a
 * frame limit is reached, and Intensity reads the live value of the spawned effect. The files are
 * a private copy under a temporary root.
 */
using Storyvane.Game.Commands;
using Storyvane.Game.Play;
using Storyvane.PostProcessing;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Game.Play;

/// <summary><c>--watch</c> under a running headless game: edits of the story and of a template are taken, broken ones are not.</summary>
public sealed class HotReloadTests : IDisposable
{
    private const string Story = """
        @background bg/night_street
        @spawn Bloom as glow (0, 1)
        ：第一句。
        ：第二句。
        """;

    private readonly string root = Directory.CreateTempSubdirectory("storyvane-watch-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Story_and_template_edits_are_taken_at_the_same_line_and_broken_edits_keep_the_last_good_version()
    {
        string content = Path.Combine(root, "content");
        // The template is edited later, so the game gets its own copy and the bundled content
        // stays unchanged.
        BundledContent.CopyTo(content);

        string story = Path.Combine(content, "story", "hot.story");
        string bloom = Path.Combine(content, "templates", "Bloom.json");
        File.WriteAllText(story, Story);
        string[] args = ["--headless", "--auto-advance", "0.5", "--max-time", "600", "--content", content, "--data", Path.Combine(root, "data"), "--story", story, "--watch"];
        using GameComposition game = GameComposition.Build(PlayOptions.Parse(args));
        Frames(game, 600, () => game.Story.Line == "第一句。");
        game.Story.AutoAdvanceSeconds = null; // the gate's dialogs were confirmed by auto-advance; the lines now wait
        game.Session.Frame();
        Assert.Equal(10f, Intensity(game));

        File.WriteAllText(story, Story.Replace("：第一句。", "：改过的第一句。", StringComparison.Ordinal));
        Frames(game, 31, () => game.Story.Line == "改过的第一句。");
        // The effect spawned before the edited line must still exist, since the reloaded story
        // goes on at that line.
        Assert.NotNull(game.Story.StoryEngine.Player.GetEffectObject("glow"));
        Assert.Null(game.Reloader!.LastError);

        // If the template did not contain this exact text, nothing would be replaced and the wait
        // for 33 below would fail.
        File.WriteAllText(bloom, File.ReadAllText(bloom).Replace("\"defaultIntensity\": 10", "\"defaultIntensity\": 33", StringComparison.Ordinal));
        Frames(game, 31, () => Intensity(game) == 33f);
        Assert.Equal("改过的第一句。", game.Story.Line);

        // The JSON breaks off in the middle, so it cannot be parsed; the intensity must stay at
        // the 33 of the last good edit.
        File.WriteAllText(bloom, "{ \"name\": \"Bloom\", ");
        Frames(game, 31, () => game.Reloader.LastError is not null);
        Assert.Contains("Bloom.json", game.Reloader.LastError, StringComparison.Ordinal);
        Assert.Equal(33f, Intensity(game));

        File.WriteAllText(story, Story.Replace("：第一句。", "@spwan Bloom", StringComparison.Ordinal));
        Frames(game, 31, () => game.Reloader.LastError?.Contains("hot.story:3:1: unknown command '@spwan'", StringComparison.Ordinal) == true);
        Assert.Equal("改过的第一句。", game.Story.Line);
        // A failed reload is reported by the reloader alone; the running story gets no error and
        // keeps its line.
        Assert.Null(game.Story.Error);

        game.Session.Frame();
        game.Story.Advance();
        Frames(game, 5, () => game.Story.Line == "第二句。");
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="limit"/>.</summary>
    private static void Frames(GameComposition game, int limit, Func<bool> done)
    {
        // The condition is tested before each frame, so no frame is run once it holds, and it is
        // tested again after the last one.
        for (int i = 0; i < limit && !done(); i++)
        {
            game.Session.Frame();
        }

        Assert.True(done(), $"not reached in {limit} frames; line '{game.Story.Line}', reload error '{game.Reloader?.LastError}'");
    }

    private static float Intensity(GameComposition game) =>
        game.Story.StoryEngine.Player.GetEffectObject("glow")!.GetComponent<PostProcessVolume>()!.Profile.GetSetting<BloomSettings>()!.Intensity.Value;
}
