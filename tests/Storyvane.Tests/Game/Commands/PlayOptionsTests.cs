/*
 * Checks how PlayOptions.Parse turns a command line into settings or refuses it. The accepting
 * tests hand over an argument array and compare the resulting properties, including ones that are
 * sorted, defaulted or derived instead of copied. The refusing test feeds one bad line per row and
 * looks for the expected words in the OptionException. Parse gets its arguments directly, so the
 * cases share no state and need no order.
 */
using Storyvane.Engine.Input;
using Storyvane.Game.Commands;

namespace Storyvane.Tests.Game.Commands;

public sealed class PlayOptionsTests
{
    [Fact]
    public void Reads_every_option_of_an_unattended_run()
    {
        // List values are single arguments that may hold blanks after commas, and key names may be
        // lower case: "15, 2,8" and "20:f5" must both be accepted.
        PlayOptions options = PlayOptions.Parse(
        [
            "--windowed", "--hidden", "--auto-advance", "1.5", "--max-time", "60", "--log-file", "/tmp/x.log",
            "--screenshot-at", "15, 2,8", "--screenshot-dir", "/tmp/shots", "--press", "30:F9,20:f5",
            "--story", "a.story", "--content", "c", "--data", "d", "--choose", "2, 1,3", "--watch",
        ]);

        Assert.True(options.Windowed);
        Assert.True(options.Hidden);
        Assert.False(options.Headless);
        Assert.Equal(1.5, options.AutoAdvance);
        Assert.Equal(60, options.MaxTime);
        Assert.Equal("/tmp/x.log", options.LogFile);
        // Screenshot times come back in ascending order, whatever order they were typed in: 15, 2,
        // 8 becomes 2, 8, 15.
        Assert.Equal([2.0, 8.0, 15.0], options.ScreenshotTimes);
        Assert.Equal("/tmp/shots", options.ScreenshotDirectory);
        // Key presses are sorted by time too, so 20:f5 precedes 30:F9 although it was written
        // second.
        Assert.Equal([new ScheduledKeyPress(20, Key.F5), new ScheduledKeyPress(30, Key.F9)], options.KeyPresses);
        Assert.Equal("a.story", options.StoryFile);
        Assert.Equal("c", options.ContentRoot);
        Assert.Equal("d", options.DataDirectory);
        // Choices keep their typed order, unlike the two timed lists; sorting them would change
        // which option each menu gets.
        Assert.Equal([2, 1, 3], options.Choices);
        Assert.True(options.Watch);
        // No argument above is called unattended, so the parser derives this from the others; the
        // empty command line below must give false.
        Assert.True(options.Unattended);
    }

    [Fact]
    public void A_plain_run_is_attended_with_defaults()
    {
        PlayOptions options = PlayOptions.Parse([]);

        Assert.False(options.Unattended);
        Assert.Null(options.AutoAdvance);
        Assert.Null(options.MaxTime);
        Assert.Empty(options.ScreenshotTimes);
        Assert.Equal("screenshots", options.ScreenshotDirectory);
    }

    [Fact]
    public void Store_options_are_left_to_the_start_up_shell()
    {
        // Store options with their values must be consumed without an "unknown option" error, and
        // parsing must carry on to --windowed after them.
        PlayOptions options = PlayOptions.Parse(["--store-account", "player1", "--store-unattended", "--store-clock-speed", "60", "--windowed"]);

        Assert.True(options.Windowed);
    }

    [Theory]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("--max-time", "option '--max-time' needs a value")]
    [InlineData("--max-time --windowed", "option '--max-time' needs a value")]
    [InlineData("--max-time 0", "'0' is not a number of seconds (more than 0)")]
    [InlineData("--auto-advance -1", "'-1' is not a number of seconds (0 or more)")]
    [InlineData("--auto-advance 1,5", "'1,5' is not a number of seconds")]
    [InlineData("--screenshot-at 2,x", "option '--screenshot-at': 'x' is not a number of seconds")]
    [InlineData("--press 20F5", "'20F5' is not <seconds>:<key>")]
    [InlineData("--press 20:Hyper", "'Hyper' is not a key name")]
    [InlineData("--choose 1,0", "option '--choose': '0' is not an option number (1 or more)")]
    [InlineData("--choose 1,,2", "option '--choose': '' is not an option number")]
    [InlineData("--choose +2", "'+2' is not an option number")]
    [InlineData("--headless", "--headless needs --auto-advance or --max-time")]
    [InlineData("--headless --hidden --max-time 5", "--headless and --hidden exclude each other")]
    [InlineData("--headless --max-time 5 --screenshot-at 1", "--screenshot-at needs a window")]
    [InlineData("--store-clock-speed fast", "option '--store-clock-speed': 'fast' is not a number above 0")]
    [InlineData("--store-clock-speed 0", "option '--store-clock-speed'")]
    [InlineData("--store-clock-offset 1e300", "option '--store-clock-offset': '1e300' is not a number of minutes")]
    [InlineData("--store-clock-offset NaN", "option '--store-clock-offset'")]
    [InlineData("--store-clock-start yesterday", "option '--store-clock-start': 'yesterday' is not a date and time")]
    [InlineData("--store-clock-start 9999-12-31T23:59:59+00:00", "option '--store-clock-start'")]
    [InlineData("--store-account", "option '--store-account' needs a value")]
    public void Bad_options_are_refused_with_a_message_naming_them(string line, string expected)
    {
        // Splitting at blanks means a row cannot hold a value with a blank in it. "--max-time
        // --windowed" becomes two arguments, and the second counts as an option and not as the
        // missing value, whereas "-1" after --auto-advance is read as a value.
        OptionException error = Assert.Throws<OptionException>(() => PlayOptions.Parse(line.Split(' ')));

        // A substring match lets a row give only the telling part of the message.
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
