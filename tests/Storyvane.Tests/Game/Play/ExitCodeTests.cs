/*
 * Runs the composed game from its command line and checks the exit code and reason it ends with.
 * Most tests write a short script into a folder of their own, build an argument list and call
 * PlayCommand.Play for the outcome; one goes through PlayCommand.Run to see standard error, and
 * one builds the GameComposition and steps its frames to watch a dialog. Runs that are meant to
 * play are headless with auto-advance, which lets them finish without a player.
 */
using Storyvane.Game.Commands;
using Storyvane.Game.Play;

namespace Storyvane.Tests.Game.Play;

/// <summary>Unattended runs of the composed game end with an exit code and a reason that tell the truth.</summary>
public sealed class ExitCodeTests : IDisposable
{
    private const string ShortStory = "林晓：第一句。\n林晓：第二句。\n";
    private const string WaitingStory = "林晓：等一等。\n@wait 20\n林晓：好了。\n";
    /// <summary>
    /// Only the path is made here. The random part gives each test case its own folder, as xUnit
    /// builds a new instance for each one.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), $"storyvane-exit-{Guid.NewGuid():N}");

    public void Dispose()
    {
        // Some cases never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Code 4 covers each way the start-up gate refuses play, and the reason tells them apart. The
    /// last row misspells its command on purpose to get a script error, which is code 1.
    /// </summary>
    [Theory]
    [InlineData("end of story", ShortStory, "--store-account adult-01", 0, "the story ran to its end")]
    [InlineData("login cancelled", ShortStory, "--store-cancel-login", 4, "the start-up gate refused play: the login failed")]
    [InlineData("real name cancelled", ShortStory, "--store-account unverified-01 --store-cancel-real-name", 4, "the start-up gate refused play: verdict 9002")]
    [InlineData("outside the play period", ShortStory, "--store-account minor-01 --store-clock-start 2025-01-06T10:00:00+08:00", 4, "the start-up gate refused play: verdict 1030")]
    [InlineData("play time used up", WaitingStory, "--store-account minor-01 --store-clock-speed 600 --max-time 60", 4, "the start-up gate refused play: verdict 1050")]
    [InlineData("unknown account", ShortStory, "--store-account nobody-01", 4, "the start-up gate refused play: the local store could not be set up")]
    [InlineData("script error", "林晓：开始。\n@spwan Bloom\n", "--store-account adult-01", 1, "the story stopped on an error: ")]
    public void An_unattended_run_ends_with_the_code_and_reason_of_how_it_ended(string row, string story, string extra, int code, string reason)
    {
        Directory.CreateDirectory(data);
        string file = Path.Combine(data, "run.story");
        File.WriteAllText(file, story);
        // The common arguments come first and the row's own are appended, split at blanks, so no
        // value in a row may contain one.
        string[] args = ["--headless", "--auto-advance", "0.2", "--data", data, "--story", file, .. extra.Split(' ')];

        PlayOutcome outcome = PlayCommand.Play(PlayOptions.Parse(args), _ => null);

        // The message carries the row's name and the real reason, which a plain comparison of
        // codes would not show.
        Assert.True(code == outcome.ExitCode, $"{row}: exit {outcome.ExitCode} ({outcome.Reason})");
        // Only the beginning is compared, as some reasons go on with details of the case.
        Assert.StartsWith(reason, outcome.Reason, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--bogus", 2, "play: unknown option '--bogus'")]
    [InlineData("--headless", 2, "play: --headless needs --auto-advance or --max-time")]
    [InlineData("--headless --auto-advance 0.2 --story /no/such.story", 1, "storyvane: the story file ")]
    public void A_run_that_does_not_end_well_gives_its_reason_as_the_last_line_of_standard_error(string args, int code, string reason)
    {
        using var error = new StringWriter();

        int exit = PlayCommand.Run(args.Split(' '), error);

        // Empty entries are dropped and line ends trimmed, so the last element is the last line
        // with text, even after a trailing newline.
        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(code, exit);
        Assert.StartsWith(reason, lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Bad_credentials_in_the_data_folder_are_told_to_the_player_and_refuse_play()
    {
        Directory.CreateDirectory(data);
        // The token is refused by the store for its form, which puts the failure in the store's
        // set-up and not in the login.
        File.WriteAllText(Path.Combine(data, "store-client.json"), """{ "storeClientToken": "too-short" }""");
        string file = Path.Combine(data, "run.story");
        File.WriteAllText(file, ShortStory);
        string[] args = ["--headless", "--auto-advance", "0.2", "--data", data, "--story", file, "--store-account", "adult-01"];
        using GameComposition game = GameComposition.Build(PlayOptions.Parse(args));
        // Collected over all frames, because the dialog may have closed again by the time the
        // session stops.
        bool told = false;
        // The limit of 600 frames keeps a session that never stops from hanging the test.
        for (int frame = 0; frame < 600 && !game.Session.ShouldStop; frame++)
        {
            game.Session.Frame();
            told |= game.Session.FarewellDialog.IsOpen;
        }

        PlayOutcome outcome = HeadlessRunner.Finish(game);

        Assert.True(told, "the player was not told");
        Assert.False(game.Story.Started);
        Assert.Equal(ExitCodes.PlayRefused, outcome.ExitCode);
        Assert.StartsWith("the start-up gate refused play: the store refused the game's credentials", outcome.Reason, StringComparison.Ordinal);
        // The reason may say that the credentials were refused but must not repeat the token
        // itself.
        Assert.DoesNotContain("too-short", outcome.Reason, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--content", "no-such-content", "the content folder")]
    [InlineData("--story", "no-such.story", "the story file")]
    public void Missing_content_is_a_content_error_named_in_the_reason(string option, string missing, string reason)
    {
        // The data folder is not created in this test, so neither path can exist.
        string path = Path.Combine(data, missing);
        string[] args = ["--headless", "--auto-advance", "0.2", "--data", data, option, path];

        PlayOutcome outcome = PlayCommand.Play(PlayOptions.Parse(args), _ => null);

        Assert.Equal(ExitCodes.ContentError, outcome.ExitCode);
        // The whole text is compared here, so the full path must be named as it was given.
        Assert.Equal($"{reason} '{path}' does not exist", outcome.Reason);
    }

    [Fact]
    public void A_windowed_run_without_a_display_says_so_and_a_headless_one_needs_none()
    {
        string file = Path.Combine(data, "run.story");
        Directory.CreateDirectory(data);
        File.WriteAllText(file, ShortStory);
        string[] windowed = ["--max-time", "1", "--data", data, "--story", file];
        string[] headless = ["--headless", "--data", data, "--story", file, "--store-account", "adult-01", "--auto-advance", "0.2"];

        // Both runs get the same callback, which answers null, so the difference in outcome comes
        // from the options alone.
        PlayOutcome noDisplay = PlayCommand.Play(PlayOptions.Parse(windowed), _ => null);
        PlayOutcome played = PlayCommand.Play(PlayOptions.Parse(headless), _ => null);

        // The missing display is only checked on Linux; elsewhere the windowed run takes place but
        // its outcome is not looked at. The reason must point the user to --headless.
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(ExitCodes.NoDisplay, noDisplay.ExitCode);
            Assert.Contains("--headless", noDisplay.Reason, StringComparison.Ordinal);
        }

        Assert.Equal(ExitCodes.Success, played.ExitCode);
    }

    [Fact]
    public void An_unattended_run_without_a_data_folder_removes_its_temporary_folder()
    {
        // The process id in the pattern keeps folders of other test processes out of the
        // comparison.
        string pattern = $"storyvane-unattended-{Environment.ProcessId}-*";
        string[] before = Directory.GetDirectories(Path.GetTempPath(), pattern);
        Directory.CreateDirectory(data);
        string file = Path.Combine(data, "run.story");
        File.WriteAllText(file, ShortStory);
        // Leaving out --data is the point here: the run has to make a folder of its own. The
        // script lies in this test's folder, whose name does not match the pattern.
        string[] args = ["--headless", "--auto-advance", "0.2", "--story", file, "--store-account", "adult-01"];

        PlayOutcome outcome = PlayCommand.Play(PlayOptions.Parse(args), _ => null);

        Assert.Equal(ExitCodes.Success, outcome.ExitCode);
        // Comparing with the earlier list, and not with an empty one, allows for folders that were
        // already there.
        Assert.Equal(before, Directory.GetDirectories(Path.GetTempPath(), pattern));
    }
}
