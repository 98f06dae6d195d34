using System.Numerics;
using Storyvane.Engine.Storage;
using Storyvane.Story.Reading;
using Storyvane.Story.Saves;
using Storyvane.Tests.Story.TestSupport;

namespace Storyvane.Tests.Story.Reading;

/// <summary>The reader's player: backlog, read lines and read-aware skip, auto mode, writing and paging a line.</summary>
public sealed class ReadingTests : IDisposable
{
    private readonly StoryHarness story = new();

    public void Dispose() => story.Dispose();

    private Storyvane.Story.Player.StoryPlayer Player => story.Story.Player;

    [Fact]
    public void The_backlog_holds_the_lines_shown_with_speaker_and_place_and_keeps_only_the_newest()
    {
        Player.Settings = new ReaderSettings { TextSpeed = 0 };
        story.Play("林晓：一\n@wait 0.2\n：二\n阿远：三\n");
        story.Step();
        story.Advance();
        story.Step(3);
        story.Advance();

        Assert.Equal([("林晓", "一", 1), (null, "二", 3), ("阿远", "三", 4)], Player.Backlog.ToList().Select(e => (e.Speaker, e.Text, e.Position.Line)));

        var bounded = new Backlog(capacity: 2);
        foreach (string text in new[] { "a", "b", "c" })
        {
            bounded.Add(new BacklogEntry(default, null, text));
        }

        Assert.Equal(["b", "c"], bounded.ToList().Select(e => e.Text));
    }

    [Fact]
    public void Skip_stops_at_the_first_line_not_read_in_an_earlier_run()
    {
        string file = Path.Combine(story.Root, "read-lines.txt");
        const string Script = "A: 一\nB: 二\n@spawn Fake as glow (30, 0.5)\nC: 三\nD: 四\n";
        Player.Settings = new ReaderSettings { TextSpeed = 0 };
        Player.ReadLines = new ReadLines(file);
        story.Play(Script);
        story.Step();
        story.Advance();
        story.Advance();
        story.Step(400);
        Assert.Equal("三", Player.CurrentLine?.Text);

        using var second = new StoryHarness();
        second.Story.Player.Settings = new ReaderSettings { TextSpeed = 0 };
        second.Story.Player.ReadLines = new ReadLines(file);
        int stops = 0;
        second.Story.Player.SkipStopped += () => stops++;
        second.Story.Player.SkipMode = true;
        second.Play(Script);
        second.Step(10);

        Assert.Equal("三", second.Story.Player.CurrentLine?.Text);
        Assert.Equal(0.5f, second.Effect("glow")!.Value);
        Assert.False(second.Story.Player.SkipMode);
        Assert.Equal(1, stops);

        second.Story.Player.SkipHeld = true;
        second.Step(5);
        Assert.Equal("三", second.Story.Player.CurrentLine?.Text);
        Assert.False(second.Story.Player.IsSkipping);
        second.Story.Player.SkipHeld = false;

        second.Story.Player.Settings = new ReaderSettings { TextSpeed = 0, SkipUnread = true };
        second.Story.Player.SkipMode = true;
        second.Advance();
        second.Step(3);
        Assert.True(second.Story.Player.IsFinished);
        Assert.False(second.Story.Player.SkipMode);
    }

    [Fact]
    public void Skip_stops_when_a_dialog_opens()
    {
        Player.Settings = new ReaderSettings { SkipUnread = true };
        story.Play("A: 一\nB: 二\nC: 三\n");
        story.Step();
        Player.SkipMode = true;
        _ = story.Story.UI.GetUI<Storyvane.Story.UI.ConfirmationDialog>()!.AskAsync("确定吗？");
        story.Step(3);

        Assert.False(Player.SkipMode);
        Assert.Equal("一", Player.CurrentLine?.Text);
    }

    [Theory]
    [InlineData(30, 3.0, 1.5)]
    [InlineData(4, 0.4, 0.5)]
    public void Auto_mode_waits_for_the_line_to_be_written_then_a_delay_in_proportion_to_its_length(int length, double writing, double wait)
    {
        Player.Settings = new ReaderSettings { TextSpeed = 10, AutoDelay = 1f };
        Player.AutoMode = true;
        story.Play($"A: {new string('字', length)}\nB: next\n");
        int framesToGo = (int)Math.Round((writing + wait) * 10);

        story.Step(framesToGo - 2);
        Assert.True(Player.IsLineWritten, $"{Player.CurrentLine?.Text} {Player.WrittenCharacters}");
        Assert.Equal(length, Player.CurrentLine?.Text.Length);
        story.Step(3);

        Assert.Equal("next", Player.CurrentLine?.Text);
    }

    [Fact]
    public void A_first_press_writes_the_rest_of_the_line_and_only_a_second_goes_on()
    {
        const string Line = "夜色落在老街上，路灯一盏接一盏亮了起来。";
        story.Play($"A: {Line}\nB: 二\n");
        story.Step(2);
        Assert.InRange(Player.WrittenCharacters, 8, 10);

        GoOn();
        Assert.True(Player.IsLineWritten);
        Assert.Equal(Line, Player.CurrentLine?.Text);
        GoOn();

        Assert.Equal("二", Player.CurrentLine?.Text);
    }

    [Fact]
    public void A_paged_line_stops_writing_at_the_page_end_and_turns_pages_before_it_goes_on()
    {
        string line = new string('甲', 40) + new string('乙', 40) + new string('丙', 10);
        Player.Settings = new ReaderSettings { TextSpeed = 100 };
        story.Play($"A: {line}\nB: 二\n");
        story.Step();
        Player.SetPageEnd(40);
        story.Step(10);

        Assert.Equal(40, Player.WrittenCharacters);
        Assert.True(Player.IsPageWritten);
        Assert.False(Player.IsLineWritten);
        GoOn();
        Assert.Equal(40, Player.PageStart);
        Player.SetPageEnd(80);
        story.Step(10);
        Assert.Equal(80, Player.WrittenCharacters);
        GoOn();
        Assert.Equal(80, Player.PageStart);
        Player.SetPageEnd(90);
        story.Step(2);
        Assert.True(Player.IsLineWritten);
        Assert.Equal(line, Player.CurrentLine?.Text);

        GoOn();
        Assert.Equal("二", Player.CurrentLine?.Text);
    }

    [Fact]
    public void Settings_are_kept_in_the_preferences_and_values_out_of_range_read_as_the_nearest()
    {
        var preferences = new MemoryPreferences();
        new ReaderSettings { TextSpeed = 80, AutoDelay = 2.5f, SkipUnread = true, FullScreen = false }.Save(preferences);

        Assert.Equal(new ReaderSettings { TextSpeed = 80, AutoDelay = 2.5f, SkipUnread = true, FullScreen = false }, ReaderSettings.Load(preferences));

        preferences.SetInt(ReaderSettings.TextSpeedKey, 5000);
        preferences.SetInt(ReaderSettings.AutoDelayKey, -3);
        ReaderSettings clamped = ReaderSettings.Load(preferences);
        Assert.Equal(ReaderSettings.MaxTextSpeed, clamped.TextSpeed);
        Assert.Equal(ReaderSettings.MinAutoDelay, clamped.AutoDelay);
    }

    [Fact]
    public void A_slot_shows_its_line_and_date_and_a_damaged_one_is_shown_as_damaged_and_not_loadable()
    {
        Player.Settings = new ReaderSettings { TextSpeed = 0 };
        story.Play("林晓：灯亮了。\nB: 二\n");
        story.Step();
        DateTimeOffset before = DateTimeOffset.UtcNow.AddSeconds(-1);
        story.Story.Save(SaveStore.Slot(4));
        File.WriteAllText(story.Story.Saves.PathOf(SaveStore.Slot(5)), "{ \"version\": 1, \"scr");

        SaveSlotInfo good = story.Story.Saves.Describe(SaveStore.Slot(4));
        SaveSlotInfo damaged = story.Story.Saves.Describe(SaveStore.Slot(5));
        SaveSlotInfo empty = story.Story.Saves.Describe(SaveStore.Slot(6));

        Assert.True(good.CanLoad);
        Assert.Equal(("林晓", "灯亮了。"), (good.State!.Line!.Speaker, good.State.Line.Text));
        Assert.InRange(good.State.SavedAt!.Value, before, DateTimeOffset.UtcNow.AddSeconds(1));
        Assert.Equal(SaveSlotStatus.Damaged, damaged.Status);
        Assert.False(damaged.CanLoad);
        Assert.Contains("damaged", damaged.Problem, StringComparison.Ordinal);
        Assert.Equal(SaveSlotStatus.Empty, empty.Status);
        Assert.Equal("{ \"version\": 1, \"scr", File.ReadAllText(story.Story.Saves.PathOf(SaveStore.Slot(5))));
    }

    /// <summary>What the input owner does on Enter, Space or a click.</summary>
    private void GoOn()
    {
        Player.Continue();
        story.Step();
    }
}
