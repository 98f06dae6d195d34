using System.Numerics;
using Storyvane.Engine.Rendering;
using Storyvane.Story.Reading;
using Storyvane.Tests.Story.TestSupport;

namespace Storyvane.Tests.Story.Reading;

public sealed class StageTransitionTests : IDisposable
{
    private readonly StoryHarness story = new();

    public void Dispose() => story.Dispose();

    [Fact]
    public void A_dissolve_draws_the_new_background_over_the_old_with_rising_alpha_then_drops_the_old()
    {
        story.Play("@background bg/street\n@background bg/river dissolve 1\nA: 一\n");
        story.Step(5);

        List<SpriteRenderer> backgrounds = Backgrounds();
        Assert.Equal(2, backgrounds.Count);
        SpriteRenderer incoming = backgrounds.Single(b => b.Texture!.Name == "river");
        SpriteRenderer outgoing = backgrounds.Single(b => b.Texture!.Name == "street");
        Assert.True(incoming.SortingOrder > outgoing.SortingOrder);
        Assert.InRange(incoming.Color.W, 0.35f, 0.65f);
        Assert.Equal(1f, outgoing.Color.W);
        Assert.Null(story.Story.Player.CurrentLine);

        story.Step(7);
        Assert.Equal("一", story.Story.Player.CurrentLine?.Text);
        Assert.Equal(["river"], Backgrounds().Select(b => b.Texture!.Name));
        Assert.Equal(Vector4.One, story.Story.Player.BackgroundRenderer!.Color);
    }

    [Fact]
    public void A_fade_darkens_the_old_background_then_brightens_the_new_and_skip_ends_it_at_once()
    {
        story.Play("@background bg/street\n@background bg/river fade 2\nA: 一\n");
        story.Step(6);
        SpriteRenderer shown = story.Story.Player.BackgroundRenderer!;
        Assert.Equal("street", shown.Texture!.Name);
        Assert.InRange(shown.Color.X, 0.3f, 0.6f);
        Assert.Equal(1f, shown.Color.W);

        story.Step(8);
        Assert.Equal("river", story.Story.Player.BackgroundRenderer!.Texture!.Name);
        Assert.InRange(story.Story.Player.BackgroundRenderer.Color.X, 0.2f, 0.7f);

        story.Story.Player.Settings = new ReaderSettings { SkipUnread = true };
        story.Story.Player.SkipMode = true;
        story.Step(2);
        Assert.Equal(Vector4.One, story.Story.Player.BackgroundRenderer!.Color);
        Assert.Single(Backgrounds());
    }

    [Theory]
    [InlineData("@background bg/river dissolve", "missing the seconds of the dissolve")]
    [InlineData("@background bg/river wipe 1", "expected 'dissolve <seconds>' or 'fade <seconds>'")]
    [InlineData("@background bg/river fade -1", "can't be negative")]
    public void A_bad_transition_is_a_script_error_with_its_place(string line, string message)
    {
        Assert.False(story.Play(line + "\n"));
        Assert.Contains("test.story:1:", story.Story.Player.ErrorMessage, StringComparison.Ordinal);
        Assert.Contains(message, story.Story.Player.ErrorMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void The_script_hides_and_shows_the_text_box_and_a_bad_word_is_an_error()
    {
        story.Story.Player.Settings = new ReaderSettings { TextSpeed = 0 };
        story.Play("@textbox hide\nA: 一\n@textbox show\nB: 二\n");
        story.Step();
        Assert.True(story.Story.Player.TextBoxHidden);
        story.Story.Save("hidden");
        story.Advance();
        Assert.False(story.Story.Player.TextBoxHidden);
        Assert.True(story.Story.Load("hidden"));
        Assert.True(story.Story.Player.TextBoxHidden);

        Assert.False(story.Play("@textbox off\n", "bad.story"));
        Assert.Contains("bad.story:1:10: expected 'hide' or 'show', found 'off'", story.Story.Player.ErrorMessage, StringComparison.Ordinal);
    }

    private List<SpriteRenderer> Backgrounds() => story.Engine.Scene.AllObjects()
        .Where(o => o.Name == "Background" && o.IsAlive)
        .Select(o => o.GetComponent<SpriteRenderer>()!)
        .ToList();
}
