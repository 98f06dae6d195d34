/*
 * Tests file-backed preferences against real files in a temporary folder that is deleted after
 * each case. Persistence is checked by opening a second instance on the same path, so values have
 * to come from disk and not from memory.
 */
using Storyvane.Engine.Logging;
using Storyvane.Engine.Storage;

namespace Storyvane.Tests.Engine;

public sealed class PreferencesTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("prefs").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void Values_survive_a_new_instance()
    {
        string path = Path.Combine(directory, "p.json");
        var log = new GameLog();
        var first = new FilePreferences(path, log);
        first.SetInt("agree_privacy_term", 1);
        first.SetString("name", "阿雪");

        var second = new FilePreferences(path, log);

        Assert.Equal(1, second.GetInt("agree_privacy_term"));
        Assert.Equal("阿雪", second.GetString("name"));
        Assert.Equal(5, second.GetInt("missing", 5));
        // Saving must not leave temporary files beside the preferences.
        Assert.Empty(Directory.GetFiles(directory, "*.tmp"));
    }

    /// <summary>
    /// Besides broken syntax, the cases cover valid JSON of the wrong shape, a repeated key, a lone
    /// surrogate escape and very deep nesting.
    /// </summary>
    [Theory]
    [InlineData("{ \"agree_privacy_term\": 1")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("")]
    [InlineData("{ \"agree_privacy_term\": 1, \"agree_privacy_term\": 0 }")]
    [InlineData("{ \"name\": \"\\uD800\" }")]
    [InlineData("{ \"a\": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]] }")]
    public void Corrupt_file_reads_as_empty_with_a_warning_and_is_replaced_on_write(string content)
    {
        string path = Path.Combine(directory, "p.json");
        File.WriteAllText(path, content);
        var sink = new MemoryLogSink();
        var log = new GameLog();
        log.AddSink(sink);

        var prefs = new FilePreferences(path, log);

        // Several cases hold the key with value 1, yet 0 is expected: a damaged file is dropped
        // whole, not read in part.
        Assert.Equal(0, prefs.GetInt("agree_privacy_term"));
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path, StringComparison.Ordinal));
        // The unreadable content is kept unchanged in exactly one copy beside the file, so the
        // later write does not lose it.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(directory, "p.json.damaged-*"))));

        prefs.SetInt("agree_privacy_term", 1);
        Assert.Equal(1, new FilePreferences(path, log).GetInt("agree_privacy_term"));
    }
}
