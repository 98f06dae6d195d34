using System.Text;
using Storyvane.Tests.Story.TestSupport;

namespace Storyvane.Tests.Fuzz;

/// <summary>
/// Damaged stories played by the story engine: each one starts or stops with its fault shown, and running it for a
/// few frames (advancing and skipping) never lets an exception out of the frame loop.
/// </summary>
[Trait("Category", FuzzRound.Category)]
public sealed class StoryPlayMutationTests : IDisposable
{
    private const string Script = """
        # a test story
        @background bg/street
        @show a characters/a at 0.2 0.5 order 1 brightness 1.5 depth 10
        @spawn Fake as glow (1, 0.8, , "")
        A: one
        @move a to 0.8 0.5 over 0.5
        @show b characters/b at 0.7 0.5
        @wait 0.2
        B：two
        @hide b
        @destroy glow (0.5)
        @background bg/river
        : three
        """;

    private readonly StoryHarness story = new();

    public void Dispose() => story.Dispose();

    [Fact]
    public void A_damaged_story_starts_or_stops_with_its_fault_and_never_throws_out_of_a_frame()
    {
        int stopped = 0;
        FuzzRound.Run(Mutations.OfText(Script), text =>
        {
            story.WriteStory(text, "fuzz.story");
            if (!story.Story.Play("story/fuzz.story"))
            {
                stopped++;
                Assert.False(string.IsNullOrEmpty(story.Story.Player.ErrorMessage));
                return;
            }

            story.Story.Player.SkipMode = true;
            story.Step(8);
            story.Story.Player.SkipMode = false;
        }, iterationsScale: 0.5, print: t => Convert.ToBase64String(Encoding.UTF8.GetBytes(t)));

        Assert.True(stopped > 0);
    }
}
