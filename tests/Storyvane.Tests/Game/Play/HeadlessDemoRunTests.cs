/*
 * Runs the composed game without a window from its arguments to its exit code, once with the
 * bundled demo and once with a script that has a misspelled command. The first run must finish
 * with exit code 0 after a save and a load made by scheduled keys; the second must stop with code
 * 1 and show the error in the text box. Both keep their data in a temporary folder that Dispose
 * removes.
 */
using Storyvane.Engine.Logging;
using Storyvane.Game.Commands;
using Storyvane.Game.Play;
using Storyvane.Story.Saves;

namespace Storyvane.Tests.Game.Play;

/// <summary>The composed game, headless on simulated time: the demo plays through the gate to its end.</summary>
public sealed class HeadlessDemoRunTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), $"storyvane-test-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // The first test does not create the folder itself, so a game that fails while being built
        // may leave none to delete.
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_demo_runs_to_its_end_with_no_script_error_and_a_quick_save_and_load_on_the_way()
    {
        // The keys are given as seconds and key: F5 at 12 writes the quick slot that F9 at 16
        // loads, so their order matters.
        string[] args = ["--headless", "--auto-advance", "0.5", "--data", data, "--press", "12:F5,16:F9"];
        using GameComposition game = GameComposition.Build(PlayOptions.Parse(args));
        var log = new MemoryLogSink();
        game.Engine.Log.AddSink(log);

        int exit = HeadlessRunner.Run(game).ExitCode;

        Assert.Equal(0, exit);
        Assert.True(game.Story.Finished);
        Assert.Null(game.Story.Error);
        Assert.True(game.Story.Started);
        Assert.True(File.Exists(Path.Combine(data, "saves", SaveStore.QuickSlot + ".json")));
        Assert.Contains(log.Messages, m => m.StartsWith("Loaded the game from slot quick", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        // The lower bound lies beyond the F9 press at 16 seconds, so a run that ends before the
        // load cannot pass.
        Assert.InRange(game.Session.Now, 20, 300);
    }

    [Fact]
    public void A_script_error_stops_the_story_with_its_place_and_the_run_reports_it()
    {
        string story = Path.Combine(data, "broken.story");
        Directory.CreateDirectory(data);
        // The bad command starts the second line, hence the place 2:1 expected below.
        File.WriteAllText(story, "：开始。\n@spwan Bloom\n");
        string[] args = ["--headless", "--auto-advance", "0.2", "--max-time", "10", "--data", data, "--story", story];
        using GameComposition game = GameComposition.Build(PlayOptions.Parse(args));

        int exit = HeadlessRunner.Run(game).ExitCode;

        Assert.Equal(1, exit);
        Assert.NotNull(game.Story.Error);
        Assert.Contains("broken.story:2:1", game.Story.Error!.Value.Detail, StringComparison.Ordinal);
        Assert.Equal(StoryPlayback.ErrorMessage, game.Session.TextBox.ErrorMessage);
    }
}
