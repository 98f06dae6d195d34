/*
 * Runs StoryLookAhead over short stories written to a temporary folder and checks what it reveals
 * before the real play. Each test calls Step until it returns false, reading the effect layer and
 * the sprite textures between steps. The first test feeds those frames through SettingsMapper and
 * FrameSampler and compares the shapes shown with the shapes chosen for drawing. The others check
 * that textures are the game's own instances and that a story which cannot finish ends with a
 * reason.
 */
using Storyvane.Engine.Logging;
using Storyvane.Engine.Rendering;
using Storyvane.Game.Play;
using Storyvane.Game.Warming;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Story.Player;
using Storyvane.Story.Templates;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Game.Warming;

public sealed class StoryLookAheadTests : IDisposable
{
    // Bloom with lens dirt comes in, a vignette joins it, both leave; the sprites change on the way.
    private const string Story = """
        @background bg/night_street
        ：第一行。
        @show xiao characters/xiao at 0.3 0.62 order 1
        @spawn Bloom as glow (0.5, 1, 20, 1, 0.5, , 7, , "#FFE0B0", False, dirt_soft, 3)
        ：第二行。
        @spawn Vignette as frame (0.5, 1, "Classic", "#100804", 0.5, 0.5, 0.5, 0.4, 1, False)
        ：第三行。
        @destroy glow (0.5) nowait
        @destroy frame (0.5)
        @hide xiao
        ：完。
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the GUID gives each its own
    /// folder and no two write the same look.story.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"storyvane-lookahead-test-{Guid.NewGuid():N}");

    public StoryLookAheadTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Runs after the test body, whose using declaration has already disposed the look-ahead that
    /// reads from this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Images and templates left null are built anew from the bundled content. A test that compares
    /// texture instances must therefore pass in its own and keep them. The file name look.story
    /// matters too, since the failure outcomes quote it.
    /// </summary>
    private StoryLookAhead LookAhead(string story, IImageSource? images = null, TemplateLibrary? templates = null, double maxSeconds = 60)
    {
        string file = Path.Combine(folder, "look.story");
        File.WriteAllText(file, story);
        string root = BundledContent.Root;
        return new StoryLookAhead(
            root,
            file,
            lineSeconds: 0.5,
            choices: null,
            images ?? new ContentImages(root),
            templates ?? TemplateLibrary.LoadDirectory(Path.Combine(root, "templates"), GameComposition.EffectComponents(), root),
            maxSeconds);
    }

    [Fact]
    public void The_frames_drawn_meet_every_shape_of_effects_the_story_shows_and_its_textures()
    {
        using StoryLookAhead ahead = LookAhead(Story);
        var mapper = new SettingsMapper(new TextureLibrary(new GameLog()));
        var sampler = new FrameSampler();
        var shown = new HashSet<string>();
        var drawn = new HashSet<string>();
        var textures = new HashSet<Texture>();
        int frames = 0, draws = 0;
        while (ahead.Step())
        {
            // A step that leaves the story neither playing nor done is skipped, and the layer is
            // read only past this check.
            if (!ahead.Playing && !ahead.Done)
            {
                continue;
            }

            PostProcessFrame frame = mapper.Map(ahead.Layer!);
            frames++;
            shown.Add(FrameShape.Of(frame));
            ahead.CollectSpriteTextures(textures);
            FrameShape.CollectTextures(frame, textures);
            // The sampler sees each frame along with the scene's shape and may ask for the
            // previous frame, the current one, both or neither. Both parts are counted, so one
            // step can add two draws.
            WarmUpSample sample = sampler.Next(frame, ahead.SceneShape());
            if (sample.Previous is { } previous)
            {
                drawn.Add(FrameShape.Of(previous));
                draws++;
            }

            if (sample.Current)
            {
                drawn.Add(FrameShape.Of(frame));
                draws++;
            }
        }

        Assert.True(ahead.Complete, ahead.Outcome);
        Assert.StartsWith("played to its end", ahead.Outcome, StringComparison.Ordinal);
        Assert.True(shown.Count >= 4, string.Join("\n", shown)); // none, bloom at 0 and on its way, bloom and vignette ...
        // Compared as sets: a shape shown but not drawn fails, and so does one drawn but not
        // shown.
        Assert.Equal(shown, drawn);
        // Integer division rounds down, so 100 frames allow at most 32 draws. Without this limit a
        // sampler that drew each frame would pass the check above.
        Assert.True(draws < frames / 3, $"{draws} frames drawn of {frames}");
        Assert.Equal(["dirt_soft", "night_street", "xiao"], textures.Select(t => t.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_look_ahead_shows_the_games_own_textures_when_given_its_images_and_templates()
    {
        string root = BundledContent.Root;
        var images = new ContentImages(root);
        TemplateLibrary templates = TemplateLibrary.LoadDirectory(Path.Combine(root, "templates"), GameComposition.EffectComponents(), root);
        using StoryLookAhead ahead = LookAhead(Story, images, templates);
        // The reference comparer makes membership mean the same instance, so an equal-looking
        // texture loaded from another ContentImages would not be found.
        var textures = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        while (ahead.Step())
        {
            ahead.CollectSpriteTextures(textures);
        }

        Assert.Contains(images.Find("bg/night_street")!, textures);
        Assert.Contains(images.Find("characters/xiao")!, textures);
    }

    /// <summary>
    /// Columns are the story, the time limit in seconds, a part of the outcome and the place it
    /// names. The first story waits 60 s against a limit of 5. The other two fail in their second
    /// line, one on a missing image and one on an unclosed bracket, and places count lines from 1.
    /// </summary>
    public static TheoryData<string, double, string, string> Stops => new()
    {
        { "：第一行。\n@wait 60\n：不会到这里。", 5, "left after 5 s", "" },
        { "：第一行。\n@show ghost characters/nobody at 0.5 0.5\n：不会到这里。", 60, "could not play the story", "look.story:2" },
        { "：第一行。\n@spawn Bloom as glow (0.5, 1, 20\n", 60, "could not play the story", "look.story:2" },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_story_the_look_ahead_cannot_finish_ends_it_with_the_reason(string story, double maxSeconds, string outcome, string place)
    {
        using StoryLookAhead ahead = LookAhead(story, maxSeconds: maxSeconds);
        int steps = 0;
        // The cap keeps a look-ahead that never ends from hanging the run; the Done assertion then
        // fails instead.
        while (ahead.Step() && steps < 10_000)
        {
            steps++;
        }

        Assert.True(ahead.Done);
        Assert.False(ahead.Complete);
        Assert.Contains(outcome, ahead.Outcome, StringComparison.Ordinal);
        Assert.Contains(place, ahead.Outcome, StringComparison.Ordinal);
    }
}
