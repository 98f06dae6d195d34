using System.Numerics;
using Storyvane.Engine.Rendering;
using Storyvane.Story.Reading;
using Storyvane.Tests.Story.TestSupport;

namespace Storyvane.Tests.Story.Reading;

public sealed class RollbackTests : IDisposable
{
    private const string Script = """
        @background bg/street
        @show a characters/a at 0.2 0.5 brightness 2
        @spawn Fake as glow (1, 0.4)
        A: 一
        @show a characters/b at 0.7 0.5 order 3
        @show b characters/a at 0.4 0.4
        @spawn Fake as flare (2, 0.9) nowait
        @destroy glow (3) nowait
        @background bg/river dissolve 0.5
        B: 二
        C: 三
        """;

    private readonly StoryHarness story = new();

    public void Dispose() => story.Dispose();

    [Fact]
    public void A_step_back_in_the_middle_of_effects_puts_the_stage_as_a_load_of_a_save_made_at_that_line_does()
    {
        story.Story.Player.Settings = new ReaderSettings { TextSpeed = 0 };
        story.Play(Script);
        story.Step(15);
        Assert.Equal("一", story.Story.Player.CurrentLine?.Text);
        story.Story.Save("at-one");
        story.Advance();
        story.Step(8);
        Assert.Equal("二", story.Story.Player.CurrentLine?.Text);
        Assert.InRange(story.Effect("flare")!.Value, 0.1f, 0.8f);

        Assert.True(story.Story.Player.RollBack());
        story.Step();
        string rolledBack = Stage();

        story.Advance();
        story.Step(8);
        Assert.Equal("二", story.Story.Player.CurrentLine?.Text);
        Assert.True(story.Story.Load("at-one"));
        story.Step();
        string loaded = Stage();

        Assert.Equal(loaded, rolledBack);
        Assert.Equal("一", story.Story.Player.CurrentLine?.Text);
        Assert.Null(story.Effect("flare"));
        Assert.Equal(0.4f, story.Effect("glow")!.Value);
        Assert.Equal("a:a@256,360 o0 b2", Sprites());
        Assert.Equal("street", story.Story.Player.BackgroundRenderer!.Texture!.Name);
        Assert.Equal(Vector4.One, story.Story.Player.BackgroundRenderer.Color);
    }

    [Fact]
    public void Going_forward_again_replays_and_the_history_and_backlog_are_bounded_by_what_was_shown()
    {
        story.Story.Player.Settings = new ReaderSettings { TextSpeed = 0 };
        story.Play(Script);
        story.Step(15);
        Assert.False(story.Story.Player.CanRollBack);
        story.Advance();
        story.Step(8);
        story.Advance();
        Assert.Equal("三", story.Story.Player.CurrentLine?.Text);

        Assert.True(story.Story.Player.RollBack());
        story.Step();
        Assert.Equal("二", story.Story.Player.CurrentLine?.Text);
        Assert.Equal(["一", "二"], story.Story.Player.Backlog.ToList().Select(e => e.Text));
        Assert.True(story.Story.Player.RollBack());
        story.Step();
        Assert.False(story.Story.Player.RollBack());

        story.Advance();
        story.Step(8);
        Assert.Equal("二", story.Story.Player.CurrentLine?.Text);
        Assert.Equal("a:b@896,360 o3 b2 | b:a@512,288 o0 b1", Sprites());
        Assert.Equal(0.9f * 0.8f / 2, story.Effect("flare")!.Value, 0.01f);
        Assert.Equal(["一", "二"], story.Story.Player.Backlog.ToList().Select(e => e.Text));
    }

    [Fact]
    public void A_load_while_an_effect_the_save_lacks_is_fading_in_removes_it_without_a_fault_report()
    {
        story.Story.Player.Settings = new ReaderSettings { TextSpeed = 0 };
        story.Play("A: 一\n@spawn Fake as slow (5, 1)\nB: 二\n");
        story.Step();
        story.Story.Save("at-one");
        story.Advance();
        story.Step(3);
        Assert.NotNull(story.Effect("slow"));

        Assert.True(story.Story.Load("at-one"));
        story.Step(3);

        Assert.Null(story.Effect("slow"));
        Assert.Empty(story.Story.Player.Reports);
        Assert.Equal("一", story.Story.Player.CurrentLine?.Text);
    }

    private string Sprites() => string.Join(" | ", story.Story.Player.Sprites.Select(s =>
    {
        SpriteRenderer r = story.Story.Player.GetSpriteRenderer(s.Name)!;
        return $"{s.Name}:{r.Texture!.Name}@{r.Transform.Position.X:0},{r.Transform.Position.Y:0} o{r.SortingOrder} b{r.Brightness:0.##}";
    }));

    private string Stage()
    {
        var player = story.Story.Player;
        string effects = string.Join(", ", player.Effects.Select(e => $"{e.Id}={story.Effect(e.Id)!.Value:0.###}"));
        return $"{player.CurrentLine?.Text} | bg {player.BackgroundRenderer?.Texture?.Name} {player.BackgroundRenderer?.Color} | {Sprites()} | {effects}";
    }
}
