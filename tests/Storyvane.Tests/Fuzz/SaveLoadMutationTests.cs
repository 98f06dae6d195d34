using Storyvane.Story.Saves;
using Storyvane.Tests.Story.TestSupport;

namespace Storyvane.Tests.Fuzz;

/// <summary>
/// Damaged quick saves loaded into a running story: each load succeeds or is refused without an exception, a
/// refused load leaves the game as it was, and the other save on disk is never touched.
/// </summary>
[Trait("Category", FuzzRound.Category)]
public sealed class SaveLoadMutationTests : IDisposable
{
    private const string Script = """
        @background bg/street
        @show a characters/a at 0.2 0.5 order 1
        @spawn Fake as glow (1, 0.8, , "")
        A: one
        @show b characters/b at 0.7 0.5 brightness 2
        B: two
        C: three
        """;

    private readonly StoryHarness story = new();

    public void Dispose() => story.Dispose();

    [Fact]
    public void A_damaged_save_loads_or_is_refused_and_the_previous_save_stays_intact()
    {
        story.Play(Script);
        story.Step(12);
        story.Advance();
        story.Step(12);
        Assert.True(story.Story.Save(SaveStore.Slot(1)));
        Assert.True(story.Story.QuickSave());
        string quick = story.Story.Saves.PathOf(SaveStore.QuickSlot);
        string previous = story.Story.Saves.PathOf(SaveStore.Slot(1));
        byte[] sound = File.ReadAllBytes(quick);
        byte[] kept = File.ReadAllBytes(previous);
        int refused = 0;

        FuzzRound.Run(Mutations.Of(sound), bytes =>
        {
            File.WriteAllBytes(quick, bytes);
            string? line = story.Story.Player.CurrentLine?.Text;
            var effects = story.Story.Player.Effects.Select(e => e.Id).ToList();
            var sprites = story.Story.Player.Sprites.ToList();

            bool loaded = story.Story.QuickLoad();

            Assert.Equal(kept, File.ReadAllBytes(previous));
            if (!loaded)
            {
                refused++;
                Assert.Equal(line, story.Story.Player.CurrentLine?.Text);
                Assert.Equal(effects, story.Story.Player.Effects.Select(e => e.Id));
                Assert.Equal(sprites, story.Story.Player.Sprites);
            }
            else
            {
                // Back to the known state for the next input.
                story.Step();
                Assert.True(story.Story.Load(SaveStore.Slot(1)));
            }

            story.Step();
        }, iterationsScale: 0.5, print: Convert.ToBase64String);

        Assert.True(refused > 0);
    }
}
