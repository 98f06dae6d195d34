/*
 * Checks how notices are wrapped, stacked and timed, and how a failing story effect becomes one.
 * The view tests call Show, then read Layout for the boxes or Update to let time pass. The last
 * test runs a real story through StoryPlayback and listens to its Notice event, which carries the
 * text that a view would show. Message and detail are joined by a line break, so the message keeps
 * a line of its own above the wrapped detail.
 */
using System.Numerics;
using Storyvane.Game.Play;
using Storyvane.Game.UI;
using Storyvane.Tests.Story.TestSupport;

namespace Storyvane.Tests.Game.UI;

public sealed class NoticeViewTests
{
    private const string Detail = "story/demo.story:71:1: effect 'letterbox' (template Vignette) failed while spawning with parameters (\"1\", \"1\", \"masked\", \"#000000\", \"vignette_letterbox\", , \"1\"): ArgumentException: 'masked' names no VignetteMode value; the names are Classic, Masked (letter case counts).";

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void An_effect_error_is_wrapped_whole_inside_its_box_within_the_screen(float width, float height)
    {
        var view = new NoticeView();
        view.Show("已保存。");
        view.Show(StoryPlayback.EffectErrorMessage + "\n" + Detail);

        List<(UiRect Box, List<string> Lines)> layout = view.Layout(new Vector2(width, height), FakeMeasure.Width);

        Assert.Equal(2, layout.Count);
        Assert.Equal(["已保存。"], layout[0].Lines);
        (UiRect box, List<string> lines) = layout[1];
        Assert.True(box.Y >= layout[0].Box.Y + layout[0].Box.Height, "the error's box lies below the first notice");
        Assert.InRange(box.X, 0, width);
        Assert.InRange(box.X + box.Width, 0, width);
        Assert.All(lines, line => Assert.True(FakeMeasure.Width(line, 24) <= box.Width, $"'{line}' is wider than its box"));
        Assert.Equal(StoryPlayback.EffectErrorMessage, lines[0]);
        Assert.True(lines.Count >= 3, "the detail takes several lines");
        // Wrapping drops the space at a line break, so both sides are compared without spaces; any
        // other lost or repeated character would still show.
        Assert.Equal(Detail.Replace(" ", string.Empty, StringComparison.Ordinal), string.Concat(lines.Skip(1)).Replace(" ", string.Empty, StringComparison.Ordinal));
    }

    /// <summary>
    /// Time adds up over the updates: at 3 s the short notice has gone, at 11 s the long one is
    /// still there, and at 15 s it has gone too. Its lifetime therefore lies between 11 and 15 s.
    /// </summary>
    [Fact]
    public void A_long_notice_stays_longer_than_a_short_one_to_be_read()
    {
        var view = new NoticeView();
        view.Show("已保存。");
        view.Show(StoryPlayback.EffectErrorMessage + "\n" + Detail);

        view.Update(3f);
        Assert.Single(view.Current);
        view.Update(8f);
        Assert.Single(view.Current);
        view.Update(4f);
        Assert.Empty(view.Current);
    }

    [Fact]
    public void A_failing_effect_becomes_one_notice_with_the_chinese_message_over_the_whole_english_detail_and_a_whole_log_line()
    {
        using var story = new StoryHarness();
        var playback = new StoryPlayback(story.Story, "story/test.story");
        var notices = new List<string>();
        // Subscribed before Start, so a notice raised during the first steps is not missed.
        playback.Notice += notices.Add;
        // The spawn on the first line fails, which gives the position 1:1 in the report; the
        // second line must still play, so the error does not stop the story.
        story.WriteStory("@spawn Fake as glow (0, 1, fail)\nA: after\n");

        playback.Start();
        story.Step(2);

        string report = Assert.Single(story.Story.Player.Reports);
        Assert.Equal([StoryPlayback.EffectErrorMessage + "\n" + report], notices);
        Assert.StartsWith("story/test.story:1:1: effect 'glow' (template Fake)", report, StringComparison.Ordinal);
        Assert.Contains(story.Fixture.Log.Messages, m => m.EndsWith(report, StringComparison.Ordinal));
        Assert.Equal("after", playback.Line);
    }
}
