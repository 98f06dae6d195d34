/*
 * Covers what LoginStateStore does with the JSON file it finds when it is constructed. The tests
 * write login-state.json into a temporary folder, build a store on that path, then look at both
 * store.State and the folder. Unusable content must leave an empty state and a renamed copy beside
 * the old path, while sound content must come back value for value.
 */
using Storyvane.Engine.Logging;
using Storyvane.Store.State;

namespace Storyvane.Tests.Store;

public sealed class LoginStateStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each theory row, so a row starts with an empty
    /// folder. The checks that expect exactly one set-aside file rely on that.
    /// </summary>
    private readonly string directory = Directory.CreateTempSubdirectory("storyvane-login-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>
    /// The seconds go in without quotes, so a row can supply a number, a quoted text or an
    /// out-of-range literal such as 1e400.
    /// </summary>
    private static string PlayTime(string day, string seconds) =>
        $$"""{ "CurrentUser": "minor-1", "Verified": {}, "PlayTime": { "minor-1": { "Day": "{{day}}", "Seconds": {{seconds}} } } }""";

    [Theory]
    [InlineData("a play time beyond any number", "1e400")]
    [InlineData("a negative play time", "-5")]
    [InlineData("a play time of years", "1e12")]
    [InlineData("a text as play time", "\"lots\"")]
    [InlineData("not JSON", "{")]
    public void A_damaged_login_state_is_set_aside_and_nobody_is_logged_in(string name, string seconds)
    {
        string path = Path.Combine(directory, "login-state.json");
        // A lone "{" replaces the whole file instead of the seconds, which gives the case of
        // broken JSON.
        string content = seconds == "{" ? "{" : PlayTime("2025-01-03", seconds);
        File.WriteAllText(path, content);
        var sink = new MemoryLogSink();
        var log = new GameLog();
        log.AddSink(sink);

        var store = new LoginStateStore(path, log);

        Assert.Null(store.State.CurrentUser);
        Assert.Empty(store.State.PlayTime);
        // The row's name serves as the failure message here and has no part in the input.
        Assert.False(File.Exists(path), name);
        string aside = Assert.Single(Directory.GetFiles(directory, "login-state.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("set aside", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""{ "CurrentUser": "a", "Verified": { "a": "Root" } }""")]
    [InlineData("""{ "CurrentUser": " " }""")]
    [InlineData("""{ "PlayTime": { "a": { "Day": "yesterday", "Seconds": 10 } } }""")]
    [InlineData("""{ "PlayTime": { "a": null } }""")]
    public void Values_the_store_could_not_use_make_the_file_damaged(string content)
    {
        string path = Path.Combine(directory, "login-state.json");
        File.WriteAllText(path, content);

        var store = new LoginStateStore(path, new GameLog());

        Assert.Null(store.State.CurrentUser);
        // These rows are well-formed JSON with a bad value inside. Two of them have no CurrentUser
        // at all, so the null check above would pass for them anyway; the set-aside file is what
        // proves the rejection.
        Assert.Single(Directory.GetFiles(directory, "login-state.json.damaged-*"));
    }

    [Fact]
    public void A_sound_login_state_is_read_as_written()
    {
        string path = Path.Combine(directory, "login-state.json");
        File.WriteAllText(path, PlayTime("2025-01-03", "1800.5"));

        var store = new LoginStateStore(path, new GameLog());

        Assert.Equal("minor-1", store.State.CurrentUser);
        Assert.Equal(new PlayTimeRecord("2025-01-03", 1800.5), store.State.PlayTime["minor-1"]);
        Assert.Empty(Directory.GetFiles(directory, "*.damaged-*"));
    }
}
