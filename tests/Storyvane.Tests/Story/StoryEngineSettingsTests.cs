/*
 * Writes one damaged settings file into a temporary content folder, starts a StoryEngine over it,
 * and checks both the log and the resulting configuration. Construction must not throw, and a
 * logged message must name the damaged part. The UI names and the stage width are then compared
 * with those of freshly constructed configuration objects, whichever of the two files was damaged.
 */
using Storyvane.Story;
using Storyvane.Story.Services;
using Storyvane.Story.UI;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Story;

/// <summary>A story engine over a content folder whose settings files are damaged still starts, with the built-in values.</summary>
public sealed class StoryEngineSettingsTests : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("storyvane-settings-").FullName;

    public void Dispose() => Directory.Delete(content, recursive: true);

    [Theory]
    [InlineData("UIConfiguration", "{ \"UIs\": [ null ] }", "UIConfiguration.UIs[0]")]
    [InlineData("UIConfiguration", "{ \"UIs\": [ \"NoKind\", \"A:ConfirmationDialog\" ] }", "UIConfiguration.UIs[0]")]
    [InlineData("UIConfiguration", "{ \"UIs\": null }", "field 'UIs'")]
    [InlineData("UIConfiguration", "{ \"UIs\": 5 }", "field 'UIs'")]
    [InlineData("UIConfiguration", "{ \"UIs\": [ \"\\uD800:ConfirmationDialog\" ] }", "field 'UIs'")]
    [InlineData("UIConfiguration", "{ \"UIs\": [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]] }", "not valid JSON")]
    [InlineData("CameraConfiguration", "{ \"StageWidth\": \"wide\" }", "field 'StageWidth'")]
    [InlineData("CameraConfiguration", "{ \"StageWidth\": 1e400 }", "field 'StageWidth'")]
    [InlineData("CameraConfiguration", "\u0000\u0001", "not valid JSON")]
    public void A_damaged_settings_file_is_logged_and_its_built_in_values_apply(string kind, string json, string detail)
    {
        string settings = Path.Combine(content, "settings");
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, kind + ".json"), json);
        var fixture = new EngineFixture();

        var story = new StoryEngine(fixture.Engine, new StoryEngineOptions { ContentRoot = content, SaveDirectory = Path.Combine(content, "saves") });

        Assert.Contains(fixture.Log.Messages, m => m.Contains(detail, StringComparison.Ordinal));
        // Entries read "Name:Kind", so the slice keeps the part before the colon:
        // "A:ConfirmationDialog" gives "A". One bad entry discards the whole configured list,
        // including a good entry after it.
        Assert.Equal(new UIConfiguration().UIs.Select(e => e[..e.IndexOf(':', StringComparison.Ordinal)]), story.UI.All.Select(ui => ui.Name));
        Assert.Equal(new CameraConfiguration().StageWidth, story.Configuration.GetConfiguration<CameraConfiguration>().StageWidth);
    }
}
