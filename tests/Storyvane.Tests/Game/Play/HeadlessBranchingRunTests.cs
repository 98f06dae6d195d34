/*
 * Plays one small branching script through a game built from command-line arguments, with no
 * window, and checks which branches the planned options lead to. Each test writes the script into
 * its own temporary folder and passes that folder as the data folder too, so a run reads and
 * writes nothing shared. The path test drives the session frame by frame to collect the lines
 * shown, while the test of a bad plan lets HeadlessRunner run the whole game. Dispose removes the
 * folder afterwards.
 */
using Storyvane.Engine.Logging;
using Storyvane.Game.Commands;
using Storyvane.Game.Play;
using Storyvane.Story.Scripts.Expressions;

namespace Storyvane.Tests.Game.Play;

/// <summary>A branching story played by the composed game, headless, with the options picked by <c>--choose</c>.</summary>
public sealed class HeadlessBranchingRunTests : IDisposable
{
    /// <summary>
    /// The stay branch falls through into the second menu, while follow has to jump over it. In the
    /// same way truth jumps over silence. With options 1 and 1, trust goes 0, 1, 3 and meets the
    /// first condition; with 1 and 2 it stays at 1 and meets the second.
    /// </summary>
    private const string Story = """
        @set trust = 0
        ：阿远站在桥头。
        @choice "跟他走" -> follow
        @choice "留下" -> stay
        @label follow
        @set trust += 1
        ：你跟了上去。
        @jump second
        @label stay
        ：你留在原地。
        @label second
        @choice "说实话" -> truth
        @choice "沉默" -> silence
        @label truth
        @set trust += 2
        @jump ending
        @label silence
        @label ending
        @if trust >= 3
        ：他笑了。
        @elif trust >= 1
        ：他点了点头。
        @else
        ：他转身走了。
        @endif
        """;

    private readonly string data = Path.Combine(Path.GetTempPath(), $"storyvane-test-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The row "2" plans only the first menu. Its expected trust of 2 shows that the second menu
    /// then takes its first option, truth.
    /// </summary>
    [Theory]
    [InlineData("1,1", 3, "你跟了上去。", "他笑了。")]
    [InlineData("2,2", 0, "你留在原地。", "他转身走了。")]
    [InlineData("2", 2, "你留在原地。", "他点了点头。")]
    [InlineData("1,2", 1, "你跟了上去。", "他点了点头。")]
    public void Each_planned_path_plays_to_its_own_ending(string choose, double trust, string firstBranch, string ending)
    {
        Directory.CreateDirectory(data);
        string story = Path.Combine(data, "bridge.story");
        File.WriteAllText(story, Story);
        string[] args = ["--headless", "--auto-advance", "0.2", "--max-time", "60", "--data", data, "--story", story, "--choose", choose];
        using GameComposition game = GameComposition.Build(PlayOptions.Parse(args));
        var lines = new List<string>();
        var log = new MemoryLogSink();
        game.Engine.Log.AddSink(log);

        int exit = RunRecordingLines(game, lines);

        Assert.Equal(0, exit);
        Assert.True(game.Story.Finished);
        Assert.Null(game.Story.Error);
        Assert.Equal(["阿远站在桥头。", firstBranch, ending], lines);
        Assert.Equal(StoryValue.FromNumber(trust), game.Story.StoryEngine.Player.Variables["trust"]);
        // Both menus are logged as chosen, even when the plan names an option for only one.
        Assert.Equal(2, log.Messages.Count(m => m.Contains(": chose '", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_planned_option_the_menu_does_not_show_stops_the_run_with_its_place()
    {
        Directory.CreateDirectory(data);
        string story = Path.Combine(data, "bridge.story");
        File.WriteAllText(story, Story);
        string[] args = ["--headless", "--auto-advance", "0.2", "--max-time", "60", "--data", data, "--story", story, "--choose", "1,3"];
        using GameComposition game = GameComposition.Build(PlayOptions.Parse(args));

        int exit = HeadlessRunner.Run(game).ExitCode;

        Assert.Equal(1, exit);
        Assert.Contains("bridge.story:12:1: the planned choice 2 is option 3, but this menu shows 2 options", game.Story.Error!.Value.Detail, StringComparison.Ordinal);
    }

    private static int RunRecordingLines(GameComposition game, List<string> lines)
    {
        PlaySession session = game.Session;
        for (long frame = 0; frame < HeadlessRunner.MaxFrames && !session.ShouldStop; frame++)
        {
            session.Frame();
            // A line stays up for many frames, so it is recorded only when it differs from the
            // last one recorded. Two equal lines in a row would count as one.
            if (game.Story.Line is { Length: > 0 } line && (lines.Count == 0 || lines[^1] != line))
            {
                lines.Add(line);
            }
        }

        return HeadlessRunner.Finish(game).ExitCode;
    }
}
