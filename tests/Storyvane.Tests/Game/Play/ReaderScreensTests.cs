/*
 * Opens the title, save, load, backlog and settings screens of a play session, by key or by direct
 * call, and checks what reaches the fake story behind them. The fake keeps real save files in a
 * folder of its own, so slot states and deletions are checked on disk, while its recorded calls
 * show which saves and loads were made. Questions go through the one registered dialog, which the
 * tests confirm or cancel before running another frame. The permission is given in the
 * constructor, so a session needs only frames to reach its title or its story.
 */
using Storyvane.Engine;
using Storyvane.Engine.Input;
using Storyvane.Engine.Timing;
using Storyvane.Game.Commands;
using Storyvane.Game.Play;
using Storyvane.Game.Shell;
using Storyvane.Game.UI;
using Storyvane.Story.Reading;
using Storyvane.Story.Saves;
using Storyvane.Story.UI;

namespace Storyvane.Tests.Game.Play;

/// <summary>The reader's screens over a story: title, save and load, backlog, settings, and their keys.</summary>
public sealed class ReaderScreensTests
{
    private readonly GameEngine engine = new(new ManualClock(0.1));
    private readonly UIManager ui = new();
    private readonly ConfirmationDialog generic = new("ConfirmationDialog");
    private readonly PlayPermission permission = new();
    private readonly FakeStory story;

    public ReaderScreensTests()
    {
        engine.MakeCurrent();
        ui.Register(generic);
        story = new FakeStory(engine, "第一句。", "第二句。", "第三句。");
        permission.Allow();
    }

    [Fact]
    public void A_damaged_slot_is_shown_as_damaged_and_choosing_it_asks_nothing_loads_nothing_and_keeps_the_file()
    {
        PlaySession session = Started(new PlayOptions());
        story.SaveTo(SaveStore.Slot(1), null);
        string damaged = story.Saves.PathOf(SaveStore.Slot(2));
        // The text breaks off inside a property name, so the slot has a file that cannot be read,
        // which is different from an empty slot.
        File.WriteAllText(damaged, "{ \"version\": 2, \"scri");
        // The start and the save made above are dropped, so the checks below see only what the
        // screen does.
        story.Calls.Clear();

        session.SaveLoad.Open(SaveScreenMode.Load);
        // The screen counts slots from 0 and the store from 1, so index 1 here is the store's slot
        // 2.
        Assert.Equal(SaveSlotStatus.Damaged, session.SaveLoad.Slots[1].Status);
        session.SaveLoad.Choose(1);
        // The shortcut for loading slot 2 must refuse the damaged file just as the screen does.
        Press(session, Key.LeftShift, Key.F7);

        Assert.False(generic.IsOpen);
        Assert.Empty(story.Calls);
        Assert.Contains("存档已损坏，无法读取。", session.Notices.Current);
        // The file must keep its exact text, so neither attempt may have rewritten or removed it.
        Assert.Equal("{ \"version\": 2, \"scri", File.ReadAllText(damaged));

        session.SaveLoad.Choose(0);
        Assert.True(generic.IsOpen);
        Assert.Contains("当前的进度将会丢失", generic.Message, StringComparison.Ordinal);
        generic.Confirm();
        session.Frame();
        Assert.Equal(["load slot1"], story.Calls);
        Assert.False(session.SaveLoad.IsOpen);
    }

    [Fact]
    public void Saving_over_a_save_and_deleting_one_ask_first()
    {
        PlaySession session = Started(new PlayOptions());
        session.OpenSaveScreen();
        // The slot is still empty, so the save is made without a question; choosing it again below
        // does ask.
        session.SaveLoad.Choose(2);
        Assert.False(generic.IsOpen);
        Assert.Equal(SaveSlotStatus.Readable, session.SaveLoad.Slots[2].Status);

        session.SaveLoad.Choose(2);
        Assert.Contains("覆盖存档 3", generic.Message, StringComparison.Ordinal);
        generic.Cancel();
        session.Frame();
        // Only the first save is recorded, so the cancelled question wrote nothing. The prefix is
        // compared because the fake adds a note when a thumbnail comes along.
        Assert.Single(story.Calls, c => c.StartsWith("save slot3", StringComparison.Ordinal));

        session.SaveLoad.Delete(2);
        Assert.Contains("删除存档 3", generic.Message, StringComparison.Ordinal);
        // Asking alone must not delete: the file is there until the answer is given.
        Assert.True(story.Saves.Exists(SaveStore.Slot(3)));
        generic.Confirm();
        session.Frame();
        Assert.False(story.Saves.Exists(SaveStore.Slot(3)));
        Assert.Equal(SaveSlotStatus.Empty, session.SaveLoad.Slots[2].Status);
    }

    [Fact]
    public void The_title_menu_comes_after_the_gate_and_starts_or_continues_the_newest_save()
    {
        PlaySession session = new(engine, ui, story, new PlayOptions { ShowTitle = true }, permission);
        for (int i = 0; i < 4; i++)
        {
            session.Frame();
        }

        Assert.True(session.Title.IsOpen);
        Assert.False(story.Started);
        // The menu offers no way to continue here, because the story's folder holds no save yet.
        Assert.Equal(["开始游戏", "读取存档", "设置", "退出游戏"], session.Title.Buttons.Select(b => b.Caption));

        Press(session, Key.Enter);
        Assert.True(story.Started);
        Assert.False(session.Title.IsOpen);

        var second = new FakeStory(engine, "一。");
        story.SaveTo(SaveStore.Slot(4), null);
        // Every fake has its own save folder, so the save is copied into the second one before its
        // title menu is built.
        second.Saves.Write(SaveStore.Slot(4), story.Saves.Read(SaveStore.Slot(4)));
        PlaySession again = new(engine, ui, second, new PlayOptions { ShowTitle = true }, permission);
        for (int i = 0; i < 4; i++)
        {
            again.Frame();
        }

        Assert.Contains("继续游戏", again.Title.Buttons.Select(b => b.Caption));
        again.Title.Buttons.Single(b => b.Caption == "继续游戏").Activate();
        // Continuing loads the save directly; a start recorded before it would fail this check.
        Assert.Equal(["load slot4"], second.Calls);
    }

    [Fact]
    public void Story_keys_open_the_backlog_roll_back_switch_auto_hide_the_box_and_settings_are_stored()
    {
        PlaySession session = Started(new PlayOptions());
        // Enter moves from the first line to the second, so the backlog below holds two lines.
        Press(session, Key.Enter);
        Press(session, Key.L);
        session.Frame();
        Assert.True(session.Backlog.IsOpen);
        Assert.Equal(["第一句。", "第二句。"], session.Backlog.Lines.Select(l => l.Text));
        Press(session, Key.Escape);
        Assert.False(session.Backlog.IsOpen);

        engine.Input.TurnWheel(1);
        session.Frame();
        Assert.True(session.Backlog.IsOpen);
        Press(session, Key.Escape);

        Press(session, Key.PageUp);
        Press(session, Key.A);
        Assert.True(story.AutoMode);
        Press(session, Key.H);
        Assert.True(session.TextBox.Hidden);
        // While the box is hidden, Space only brings it back; the calls checked below hold no
        // second advance.
        Press(session, Key.Space);
        Assert.False(session.TextBox.Hidden);
        // The fake only records a rollback and does not move its index.
        Assert.Equal(["start", "advance 0", "rollback"], story.Calls);

        session.Settings.Open();
        session.Settings.Change(0, 1);
        session.Settings.Change(2, 1);
        Assert.Equal(60, story.Settings.TextSpeed);
        Assert.True(story.Settings.SkipUnread);
        // The settings compare by value, and the full-screen value is copied over first, so it
        // alone is left out of the comparison.
        Assert.Equal(story.Settings, ReaderSettings.Load(engine.Preferences) with { FullScreen = story.Settings.FullScreen });
    }

    private PlaySession Started(PlayOptions options)
    {
        var session = new PlaySession(engine, ui, story, options, permission);
        for (int i = 0; i < 3; i++)
        {
            session.Frame();
        }

        Assert.True(story.Started);
        return session;
    }

    private void Press(PlaySession session, params Key[] keys)
    {
        // The keys go down together before the single frame, so Shift with a function key is seen
        // as one combination.
        foreach (Key key in keys)
        {
            engine.Input.PressKey(key);
        }

        session.Frame();
        foreach (Key key in keys)
        {
            engine.Input.ReleaseKey(key);
        }
    }
}
