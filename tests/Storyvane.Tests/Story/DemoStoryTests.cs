/*
 * Runs the content folder's demo story on a test engine, from start-up to its last line. The test
 * registers the component types, starts a StoryEngine with the post-processing service, then ticks
 * frames until the player finishes, fails or reaches a frame limit. While ticking it watches the
 * camera's PostProcessLayer, because bloom is expected during the story and not necessarily at its
 * end.
 */
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story;
using Storyvane.Story.Templates;
using Storyvane.Tests.TestSupport;
using StoryvanePostProcess;

namespace Storyvane.Tests.Story;

/// <summary>The bundled content end to end: settings, templates, the post-processing service and the demo story.</summary>
public sealed class DemoStoryTests : IDisposable
{
    private readonly string saves = Directory.CreateTempSubdirectory("storyvane-demo-").FullName;

    public void Dispose() => Directory.Delete(saves, recursive: true);

    [Fact]
    public void The_demo_plays_to_its_end_with_bloom_blended_into_the_story_camera()
    {
        var fixture = new EngineFixture(1.0 / 30);
        var types = new ComponentTypeRegistry().Register<PostProcessVolume>();
        // Picks up the public, concrete components declared in the service's assembly, so a new
        // one there needs no change here.
        foreach (Type type in typeof(PostProcessingManager).Assembly.GetTypes().Where(t => t.IsPublic && !t.IsAbstract && typeof(Component).IsAssignableFrom(t)))
        {
            types.Register(type);
        }

        var story = new StoryEngine(fixture.Engine, new StoryEngineOptions
        {
            ContentRoot = Path.Combine(FindRepository(), "content"),
            SaveDirectory = saves,
            ComponentTypes = types,
            Services = [typeof(PostProcessingManager)],
        });
        // No frame has been ticked yet, so initialisation has to complete without waiting for one.
        Assert.True(story.InitializeAsync().IsCompletedSuccessfully);
        PostProcessLayer layer = story.Camera.Camera.GameObject.GetComponent<PostProcessLayer>()!;
        Assert.True(layer.VolumeLayer.Contains(5));

        // Nobody is there to advance the lines, so half a second of auto-advance does it.
        story.Player.AutoAdvanceSeconds = 0.5;
        Assert.True(story.Play("story/demo.story"), story.Player.ErrorMessage);
        bool bloomSeen = false;
        // The limit turns a stuck story into a failed IsFinished check instead of a hang: 20,000
        // frames at 1/30 s are about 11 minutes of story time.
        for (int frame = 0; frame < 20_000 && !story.Player.IsFinished && story.Player.ErrorMessage is null; frame++)
        {
            fixture.Engine.Tick();
            // The |= keeps a single sighting, so bloom may fade out again before the end.
            bloomSeen |= layer.FinalSettings.IsActive(PostProcessEffectKind.Bloom) && layer.FinalSettings.Bloom.Intensity.Value > 1f;
        }

        // Checked ahead of IsFinished so that a stopped story fails with its own message.
        Assert.Null(story.Player.ErrorMessage);
        Assert.Empty(story.Player.Reports);
        Assert.True(story.Player.IsFinished);
        Assert.True(bloomSeen);
        Assert.Empty(story.Player.Effects);
    }

    /// <summary>
    /// GetDirectoryName returns null above the root, which ends the climb and triggers the
    /// exception.
    /// </summary>
    private static string FindRepository()
    {
        string? directory = AppContext.BaseDirectory;
        while (directory is not null && !File.Exists(Path.Combine(directory, "Storyvane.slnx")))
        {
            directory = Path.GetDirectoryName(directory);
        }

        return directory ?? throw new DirectoryNotFoundException("The repository root (Storyvane.slnx) was not found above the test folder.");
    }
}
