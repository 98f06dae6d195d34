using System.Diagnostics;
using System.Globalization;
using Storyvane.Game.Play;
using Storyvane.Story;
using Storyvane.Story.Saves;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Fuzz;

/// <summary>
/// The game saving as fast as it can (a quick save or a slot save every few frames of a headless play) is killed
/// with SIGKILL after a random number of saves; afterwards every save in the folder loads into the demo, and opening
/// the folder removes the temporary files the killed writer left. <c>STORYVANE_KILL_ROUNDS</c> sets the number of
/// kills (CI runs a few).
/// </summary>
[Trait("Category", FuzzRound.Category)]
public sealed class SaveKillTests : IDisposable
{
    private static readonly string Game = Path.Combine(AppContext.BaseDirectory, "storyvane.dll");

    private readonly string data = Directory.CreateTempSubdirectory("storyvane-kill-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    private static int Rounds =>
        int.TryParse(Environment.GetEnvironmentVariable("STORYVANE_KILL_ROUNDS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 3;

    [Fact]
    public void Every_save_loads_after_the_game_is_killed_while_saving()
    {
        var random = new Random(Environment.GetEnvironmentVariable("STORYVANE_FUZZ_SEED")?.GetHashCode(StringComparison.Ordinal) ?? 14);
        string[] keys = ["F5", "F6", "F7", "F8"];
        string presses = string.Join(",", Enumerable.Range(0, 1200).Select(i => string.Create(CultureInfo.InvariantCulture, $"{3 + (i * 0.05):0.00}:{keys[i % keys.Length]}")));
        int killedWhileSaving = 0, stale = 0, saves = 0;

        for (int round = 0; round < Rounds; round++)
        {
            int killAfter = random.Next(1, 60);
            int written = RunAndKill(presses, killAfter);
            saves += written;

            string folder = Path.Combine(data, "saves");
            int temporaries = Directory.Exists(folder) ? Directory.GetFiles(folder, ".*.tmp").Length : 0;
            killedWhileSaving += temporaries > 0 ? 1 : 0;

            var fixture = new EngineFixture();
            var story = new StoryEngine(fixture.Engine, new StoryEngineOptions
            {
                ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
                SaveDirectory = folder,
                ComponentTypes = GameComposition.EffectComponents(),
            });
            stale += story.Saves.StaleFilesRemoved;
            Assert.Empty(Directory.Exists(folder) ? Directory.GetFiles(folder, ".*.tmp") : []);
            foreach (string slot in new[] { SaveStore.QuickSlot, SaveStore.Slot(1), SaveStore.Slot(2), SaveStore.Slot(3) }.Where(story.Saves.Exists))
            {
                story.Saves.Read(slot);
                Assert.True(story.Load(slot), $"round {round}: slot {slot} after a kill at save {killAfter}: {story.LastNotice}");
            }
        }

        Assert.True(saves > 0, "the game never saved");
        Console.WriteLine($"{Rounds} kills after {saves} saves: {killedWhileSaving} left a temporary file, {stale} stale files removed.");
    }

    /// <summary>Plays headless with the presses and kills the game when it has logged <paramref name="killAfter"/> saves.</summary>
    private int RunAndKill(string presses, int killAfter)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Game, "--headless", "--auto-advance", "0.2", "--max-time", "70", "--data", data, "--press", presses },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var game = Process.Start(start)!;
        int written = 0;
        // The game's log goes to the standard error.
        game.ErrorDataReceived += (_, line) =>
        {
            if (line.Data?.Contains("Saved the game to slot", StringComparison.Ordinal) == true && Interlocked.Increment(ref written) == killAfter)
            {
                game.Kill();
            }
        };
        game.OutputDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not end");
        return written;
    }
}
