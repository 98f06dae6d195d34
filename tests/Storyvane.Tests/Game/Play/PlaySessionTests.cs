/*
 * Drives a play session one frame at a time over a fake story that records its calls, and checks
 * when the session starts, blocks, saves, loads and stops that story. Time comes from a manual
 * clock with steps of 0.1 seconds, so delays can be checked to the frame. A story begins only
 * after the permission is given and no dialog is waiting, and the Started helper brings a session
 * to that point. Press and Run then supply the keys and the time.
 */
using Storyvane.Engine;
using Storyvane.Engine.Input;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Timing;
using Storyvane.Game.Commands;
using Storyvane.Game.Play;
using Storyvane.Game.Shell;
using Storyvane.Story.Saves;
using Storyvane.Story.UI;

namespace Storyvane.Tests.Game.Play;

public sealed class PlaySessionTests
{
    /// <summary>
    /// The engine, the story and the session share this clock, so results do not depend on the
    /// speed of the machine.
    /// </summary>
    private readonly GameEngine engine = new(new ManualClock(0.1));
    private readonly UIManager ui = new();
    private readonly ConfirmationDialog generic = new("ConfirmationDialog");
    private readonly ConfirmationDialog privacy = new("PrivacyConfirmationUI") { BodyText = "隐私条款" };
    private readonly FakeStory story;
    private readonly PlayPermission permission = new();

    /// <summary>
    /// The test framework builds a new instance for each test, so dialogs, permission and recorded
    /// calls start afresh.
    /// </summary>
    public PlaySessionTests()
    {
        ui.Register(generic);
        ui.Register(privacy);
        story = new FakeStory(engine, "第一句。", "第二句。", "第三句。");
    }

    [Fact]
    public async Task The_story_starts_on_the_go_after_the_consent_and_auto_advance_confirms_dialogs_after_the_delay()
    {
        PlaySession session = Session(new PlayOptions { AutoAdvance = 1, Headless = true });
        session.Frame();
        Task<bool> consent = privacy.AskAsync(string.Empty);

        // In steps of 0.1 this comes to ten frames, after which the dialog is still open; the two
        // frames run next take it past the delay of 1 second.
        Run(session, 0.95);
        Assert.False(consent.IsCompleted);
        Assert.False(story.Started);
        Run(session, 0.2);
        Assert.True(consent.IsCompletedSuccessfully);
        Assert.True(await consent);
        Run(session, 2);
        // The consent alone is not enough: two more seconds pass without a start because the
        // permission is still missing.
        Assert.False(story.Started);
        permission.Allow();

        Run(session, 30);
        // The fake records the index before it moves on, so three lines give advance 0 to 2. After
        // the last one the story is finished and the headless session asks to stop.
        Assert.Equal(["start", "advance 0", "advance 1", "advance 2"], story.Calls);
        Assert.True(session.ShouldStop);
    }

    [Fact]
    public void Preparing_runs_only_after_the_go_and_the_story_starts_on_the_frame_it_finishes()
    {
        PlaySession session = Session(new PlayOptions());
        int shares = 0;
        // Each call does one share of the work and returns true when all is done, here on the
        // third call. One call per frame means the story starts on the third frame after the
        // permission.
        session.PrepareStory = () => ++shares == 3;
        _ = privacy.AskAsync(string.Empty);
        Run(session, 1);
        privacy.Confirm();
        Run(session, 1);
        Assert.Equal(0, shares);
        Assert.False(session.Preparing);

        permission.Allow();
        session.Frame();
        session.Frame();
        Assert.True(session.Preparing);
        Assert.False(story.Started);
        Assert.Equal(PlaySession.PreparingHint, session.Notices.Hint);
        session.Frame();
        Assert.Equal(3, shares);
        Assert.True(story.Started);
        Assert.False(session.Preparing);
        Run(session, 1);
        // Once it has returned true the callback must not run again, even over ten more frames.
        Assert.Equal(3, shares);
    }

    [Fact]
    public void A_story_begun_by_a_load_while_it_is_prepared_ends_the_preparing()
    {
        PlaySession session = Session(new PlayOptions());
        // This callback never reports that it is done, so only the load below can end the
        // preparing.
        session.PrepareStory = () => false;
        permission.Allow();
        session.Frame();
        Assert.True(session.Preparing);

        // The fake's load moves its index from -1 to 0, which makes it count as started without a
        // call to Start.
        Assert.True(story.LoadFrom(SaveStore.QuickSlot));
        session.Frame();

        Assert.False(session.Preparing);
        Assert.Null(session.PrepareStory);
        Assert.Equal(PlaySession.KeyHint, session.Notices.Hint);
    }

    [Fact]
    public void The_story_keys_are_hinted_only_once_the_story_has_started()
    {
        PlaySession session = Session(new PlayOptions());
        _ = privacy.AskAsync(string.Empty);
        session.Frame();
        Assert.Equal(string.Empty, session.Notices.Hint);

        privacy.Confirm();
        Run(session, 1);
        Assert.Equal(string.Empty, session.Notices.Hint);

        permission.Allow();
        Run(session, 1);
        Assert.True(story.Started);
        Assert.Equal(PlaySession.KeyHint, session.Notices.Hint);
    }

    [Fact]
    public void An_open_dialog_blocks_the_story_input()
    {
        PlaySession session = Started(new PlayOptions());
        _ = privacy.AskAsync(string.Empty);

        // With no dialog open these keys would save to the quick slot, save to slot 1 and toggle
        // skipping.
        Press(session, Key.F5);
        Press(session, Key.F6);
        Press(session, Key.Tab);

        Assert.Equal(["start"], story.Calls);
        Assert.False(story.SkipMode);
        Assert.True(privacy.IsOpen);
    }

    [Theory]
    [InlineData(Key.Y, new[] { "start", "save 2", "load 2" })]
    [InlineData(Key.Escape, new[] { "start", "save 2" })]
    public void Slot_keys_save_and_with_shift_ask_the_generic_dialog_before_loading(Key answer, string[] expected)
    {
        PlaySession session = Started(new PlayOptions());

        Press(session, Key.F7);
        // Shift is held across the whole press, since the same key without it saves instead of
        // loading.
        engine.Input.PressKey(Key.LeftShift);
        Press(session, Key.F7);
        engine.Input.ReleaseKey(Key.LeftShift);
        Assert.True(generic.IsOpen);
        Assert.False(privacy.IsOpen);
        Press(session, answer);
        // The answer only completes the question; this further frame gives the load that waits on
        // it time to run.
        session.Frame();

        Assert.Equal(expected, story.Calls);
        Assert.Contains("已保存。", session.Notices.Current);
    }

    [Fact]
    public void A_load_from_a_slot_that_fails_unforeseen_shows_the_damaged_save_message_instead_of_vanishing()
    {
        var log = new MemoryLogSink();
        engine.Log.AddSink(log);
        PlaySession session = Started(new PlayOptions());
        // The fake records the call before it throws, so the attempt is still seen in its calls.
        story.LoadFailure = new InvalidOperationException("Cannot transcode invalid UTF-8 JSON text.");
        // Slot 1 gets a real save first, so that the load reaches the failure set above.
        Press(session, Key.F6);

        engine.Input.PressKey(Key.LeftShift);
        Press(session, Key.F6);
        engine.Input.ReleaseKey(Key.LeftShift);
        Press(session, Key.Y);
        session.Frame();

        Assert.Contains("load 1", story.Calls);
        Assert.Contains(SaveStore.DamagedMessage, session.Notices.Current);
        Assert.Contains(log.Messages, m => m.Contains("InvalidOperationException", StringComparison.Ordinal));

        // The slot keys still work afterwards: the failed load did not leave a load pending.
        engine.Input.PressKey(Key.LeftShift);
        Press(session, Key.F6);
        engine.Input.ReleaseKey(Key.LeftShift);
        Assert.True(generic.IsOpen);
    }

    [Fact]
    public void Tab_toggles_skip_for_this_run_only_and_an_old_stored_skip_is_not_read()
    {
        engine.Preferences.SetInt("skip_mode", 1);
        PlaySession session = Started(new PlayOptions());
        Assert.False(story.SkipMode);

        Press(session, Key.Tab);
        Assert.True(story.SkipMode);
        Assert.Contains("快进：开", session.Notices.Current);
        Press(session, Key.Tab);

        Assert.False(story.SkipMode);
        // A toggle that stored its state would have left 0 here, because the second Tab switched
        // skipping off.
        Assert.Equal(1, engine.Preferences.GetInt("skip_mode"));
    }

    [Fact]
    public void Scheduled_presses_fire_at_their_time_and_max_time_stops_the_run()
    {
        // Started has used about 0.3 seconds, so the runs below end near 1.8, 2.2 and 3.2: before
        // the key, after it, and past the limit.
        PlaySession session = Started(new PlayOptions { MaxTime = 3, KeyPresses = [new ScheduledKeyPress(2, Key.F6)] });

        Run(session, 1.5);
        Assert.Equal(["start"], story.Calls);
        Run(session, 0.4);
        Assert.Equal(["start", "save 1"], story.Calls);
        Assert.False(session.ShouldStop);
        Run(session, 1);
        Assert.True(session.ShouldStop);
    }

    [Fact]
    public void A_script_error_is_shown_in_the_text_box()
    {
        PlaySession session = Started(new PlayOptions());
        story.Error = ("剧本出错，故事已停止。", "demo.story:3:1: unknown command '@spwan'");

        session.Frame();

        Assert.Equal("剧本出错，故事已停止。", session.TextBox.ErrorMessage);
        Assert.Equal("demo.story:3:1: unknown command '@spwan'", session.TextBox.ErrorDetail);
    }

    private PlaySession Session(PlayOptions options) => new(engine, ui, story, options, permission);

    /// <summary>
    /// No dialog is opened here, so permission and a few frames are enough to start the story.
    /// </summary>
    private PlaySession Started(PlayOptions options)
    {
        PlaySession session = Session(options);
        permission.Allow();
        session.Frame();
        session.Frame();
        session.Frame();
        Assert.True(story.Started);
        return session;
    }

    private void Press(PlaySession session, Key key)
    {
        engine.Input.PressKey(key);
        session.Frame();
        // The key is released only after the frame has seen it down, so a later press of the same
        // key counts as new.
        engine.Input.ReleaseKey(key);
    }

    private void Run(PlaySession session, double seconds)
    {
        // The small margin keeps rounding in repeated sums of 0.1 from adding a frame. A time
        // between steps is rounded up to the next whole frame.
        double end = engine.Time.UnscaledTime + seconds - 1e-9;
        while (engine.Time.UnscaledTime < end)
        {
            session.Frame();
        }
    }
}
