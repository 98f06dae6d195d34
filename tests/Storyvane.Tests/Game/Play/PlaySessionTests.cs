using Storyvane.Engine;
using Storyvane.Engine.Input;
using Storyvane.Engine.Timing;
using Storyvane.Game.Commands;
using Storyvane.Game.Play;
using Storyvane.Story.UI;

namespace Storyvane.Tests.Game.Play;

public sealed class PlaySessionTests
{
    private readonly GameEngine engine = new(new ManualClock(0.1));
    private readonly UIManager ui = new();
    private readonly ConfirmationDialog generic = new("ConfirmationDialog");
    private readonly ConfirmationDialog privacy = new("PrivacyConfirmationUI") { BodyText = "隐私条款" };
    private readonly FakeStory story = new("第一句。", "第二句。", "第三句。");

    public PlaySessionTests()
    {
        ui.Register(generic);
        ui.Register(privacy);
    }

    [Fact]
    public async Task Auto_advance_confirms_an_open_dialog_then_advances_each_line_after_the_delay()
    {
        PlaySession session = Session(new PlayOptions { AutoAdvance = 1, Headless = true });
        Task<bool> consent = privacy.AskAsync(string.Empty);
        story.Start();

        Run(session, 0.95);
        Assert.False(consent.IsCompleted);
        Run(session, 0.2);
        Assert.True(consent.IsCompletedSuccessfully);
        Assert.True(await consent);
        Assert.Empty(story.Calls);

        Run(session, 30);
        Assert.Equal(["advance 0", "advance 1", "advance 2"], story.Calls);
        Assert.True(story.Finished);
        Assert.True(session.ShouldStop);
    }

    [Fact]
    public void A_first_press_reveals_the_line_and_a_second_advances_it()
    {
        PlaySession session = Session(new PlayOptions());
        session.TextBox.CharactersPerSecond = 10;
        story.Start();
        session.Frame();
        Assert.True(session.TextBox.IsRevealing);

        Press(session, Key.Space);
        Assert.False(session.TextBox.IsRevealing);
        Assert.Empty(story.Calls);
        Press(session, Key.Enter);

        Assert.Equal(["advance 0"], story.Calls);
        Assert.Equal("第二句。", session.TextBox.Text);
    }

    [Fact]
    public void An_open_dialog_takes_the_keys_from_the_story()
    {
        PlaySession session = Session(new PlayOptions());
        story.Start();
        session.TextBox.CharactersPerSecond = 0;
        _ = privacy.AskAsync(string.Empty);

        Press(session, Key.Space);
        Press(session, Key.F5);

        Assert.Empty(story.Calls);
        Assert.True(privacy.IsOpen);
    }

    [Theory]
    [InlineData(Key.Y, new[] { "save 0", "load 0" })]
    [InlineData(Key.Escape, new[] { "save 0" })]
    public void Quick_load_asks_the_generic_dialog_first(Key answer, string[] expected)
    {
        PlaySession session = Session(new PlayOptions());
        story.Start();

        Press(session, Key.F5);
        Press(session, Key.F9);
        Assert.True(generic.IsOpen);
        Assert.False(privacy.IsOpen);
        Press(session, answer);
        session.Frame();

        Assert.Equal(expected, story.Calls);
    }

    [Fact]
    public void Slot_keys_save_and_with_shift_load()
    {
        PlaySession session = Session(new PlayOptions());
        story.Start();

        Press(session, Key.F7);
        engine.Input.PressKey(Key.LeftShift);
        Press(session, Key.F7);
        Press(session, Key.Enter);
        session.Frame();

        Assert.Equal(["save 2", "load 2"], story.Calls);
    }

    [Fact]
    public void Held_ctrl_skips_and_tab_toggles_the_stored_skip_setting()
    {
        PlaySession session = Session(new PlayOptions());
        story.Start();
        engine.Input.PressKey(Key.LeftControl);
        session.Frame();
        Assert.True(story.Skipping);
        engine.Input.ReleaseKey(Key.LeftControl);
        session.Frame();
        Assert.False(story.Skipping);

        Press(session, Key.Tab);

        Assert.True(story.Skipping);
        Assert.Equal(1, engine.Preferences.GetInt(PlaySession.SkipPreferenceKey));
    }

    [Fact]
    public void Scheduled_presses_fire_at_their_time_and_max_time_stops_the_run()
    {
        PlaySession session = Session(new PlayOptions { MaxTime = 3, KeyPresses = [new ScheduledKeyPress(2, Key.F5)] });
        story.Start();

        Run(session, 1.9);
        Assert.Empty(story.Calls);
        Run(session, 0.3);
        Assert.Equal(["save 0"], story.Calls);
        Assert.False(session.ShouldStop);
        Run(session, 1);
        Assert.True(session.ShouldStop);
    }

    [Fact]
    public void A_script_error_is_shown_in_the_text_box()
    {
        PlaySession session = Session(new PlayOptions());
        story.Error = ("剧本出错，故事已停止。", "demo.story:3:1: unknown command '@spwan'");

        session.Frame();

        Assert.Equal("剧本出错，故事已停止。", session.TextBox.ErrorMessage);
        Assert.Equal("demo.story:3:1: unknown command '@spwan'", session.TextBox.ErrorDetail);
    }

    private PlaySession Session(PlayOptions options) => new(engine, ui, story, options);

    private void Press(PlaySession session, Key key)
    {
        engine.Input.PressKey(key);
        session.Frame();
        engine.Input.ReleaseKey(key);
    }

    private void Run(PlaySession session, double seconds)
    {
        double end = engine.Time.UnscaledTime + seconds - 1e-9;
        while (engine.Time.UnscaledTime < end)
        {
            session.Frame();
        }
    }
}
