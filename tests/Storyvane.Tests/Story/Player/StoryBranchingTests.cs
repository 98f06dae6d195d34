/*
 * Plays short scripts through StoryHarness and checks what steers a story: menus, conditions,
 * variables, calls, saves, rollback and the faults found on the way. Play loads a script, Step
 * runs frames, Advance leaves the current line and Choose picks from the open menu. After Choose
 * the tests run a Step before they look at the next line, while Advance already brings up the next
 * line or menu. Script variables are read back from Player.Variables as StoryValue.
 */
using Storyvane.Story.Player;
using Storyvane.Story.Scripts.Expressions;
using Storyvane.Tests.Story.TestSupport;

namespace Storyvane.Tests.Story.Player;

public sealed class StoryBranchingTests : IDisposable
{
    private const string Branching = """
        @set visits = 0
        @set name = "阿远"
        @label square
        ：你站在广场上。
        @choice "去河边" -> river
        @choice "回家" -> home if visits >= 1
        @choice "再等等" -> wait_more if visits > 5
        @label river
        @set visits += 1
        @call describe
        @if visits == 1
        ：第一次来河边。
        @elif visits == 2 and name == "阿远"
        ：又来了，阿远。
        @else
        ：来过很多次了。
        @endif
        @jump square
        @label home
        ：回家了，来过河边 {visits} 次。
        @jump end
        @label wait_more
        ：不会到这里。
        @label describe
        @set described = true
        @return
        @label end
        """;

    private readonly StoryHarness story = new();

    public void Dispose() => story.Dispose();

    private StoryPlayer Player => story.Story.Player;

    [Fact]
    public void A_menu_shows_the_options_whose_conditions_hold_and_the_chosen_one_leads_on()
    {
        Assert.True(story.Play(Branching));
        story.Step();
        Assert.Equal("你站在广场上。", Player.CurrentLine?.Text);

        story.Advance();
        // visits is still 0, so the conditions visits >= 1 and visits > 5 both fail and their
        // options are left out.
        Assert.Equal(["去河边"], Player.CurrentChoices!.Select(c => c.Text));
        // Indexes count the options shown, not those written in the script. With one option on
        // show, 1 is out of range; the call returns false and the menu stays open for the choice
        // below.
        Assert.False(Player.Choose(1));

        Assert.True(Player.Choose(0));
        story.Step();
        Assert.Equal("第一次来河边。", Player.CurrentLine?.Text);
        Assert.Equal(StoryValue.FromFlag(true), Player.Variables["described"]);

        story.Advance();
        Assert.Equal("你站在广场上。", Player.CurrentLine?.Text);
        story.Advance();
        Assert.Equal(["去河边", "回家"], Player.CurrentChoices!.Select(c => c.Text));
        Player.Choose(0);
        story.Step();
        Assert.Equal("又来了，阿远。", Player.CurrentLine?.Text);

        // The first Advance returns to the line on the square, the second opens the menu.
        story.Advance();
        story.Advance();
        Player.Choose(0);
        story.Step();
        Assert.Equal("来过很多次了。", Player.CurrentLine?.Text);
        Assert.Equal(StoryValue.FromNumber(3), Player.Variables["visits"]);

        story.Advance();
        story.Advance();
        // Index 1 is now the way home, because that option has joined the list.
        Player.Choose(1);
        story.Step();
        Assert.StartsWith("回家了", Player.CurrentLine?.Text, StringComparison.Ordinal);
        story.Advance();
        Assert.True(Player.IsFinished);
        Assert.Null(Player.ErrorMessage);
    }

    [Fact]
    public void Skip_does_not_pick_an_option()
    {
        // The story has not been read before, so skipping has to be allowed for unread lines to
        // get as far as the menu.
        Player.Settings = new Storyvane.Story.Reading.ReaderSettings { SkipUnread = true };
        story.Play(Branching);
        Player.SkipMode = true;
        story.Step(10);

        Assert.NotNull(Player.CurrentChoices);
        Assert.True(Player.IsWaitingForChoice);
        // Reaching the menu switches skip mode off, so the story doesn't race on after the
        // reader's choice.
        Assert.False(Player.SkipMode);
    }

    [Fact]
    public void Variables_and_open_calls_survive_a_save_and_a_load()
    {
        story.Play("""
            @set gold = 5
            @set title = "旅人"
            @call shop
            ：回到街上。
            @jump end
            @label shop
            @set gold -= 2
            @set bought = true
            ：店里。
            @return
            @label end
            """);
        story.Step();
        Assert.Equal("店里。", Player.CurrentLine?.Text);
        // Saved in the middle of the called block: gold is already 5 - 2 = 3 and a return is still
        // pending.
        Assert.True(story.Story.Save("slot1"));

        story.Advance();
        Assert.Equal("回到街上。", Player.CurrentLine?.Text);
        story.Advance();
        // The story is played to its end before loading, so Load has to revive a finished player.
        Assert.True(Player.IsFinished);

        Assert.True(story.Story.Load("slot1"));
        story.Step();
        Assert.Equal("店里。", Player.CurrentLine?.Text);
        Assert.Equal(StoryValue.FromNumber(3), Player.Variables["gold"]);
        Assert.Equal(StoryValue.FromText("旅人"), Player.Variables["title"]);
        Assert.Equal(StoryValue.FromFlag(true), Player.Variables["bought"]);
        story.Advance();
        Assert.Equal("回到街上。", Player.CurrentLine?.Text);
    }

    [Fact]
    public void A_save_taken_at_a_menu_shows_the_menu_again()
    {
        story.Play(Branching);
        story.Step();
        story.Advance();
        Assert.NotNull(Player.CurrentChoices);
        story.Story.Save("quick");
        // Moves on after saving and raises visits to 1, so the 0 checked at the end must come from
        // the save.
        Player.Choose(0);
        story.Step();

        story.Story.Load("quick");
        story.Step();

        Assert.Equal(["去河边"], Player.CurrentChoices!.Select(c => c.Text));
        Assert.Equal(StoryValue.FromNumber(0), Player.Variables["visits"]);
    }

    [Fact]
    public void Rolling_back_puts_the_variables_back_as_they_were_at_the_earlier_line()
    {
        story.Play("""
            @set n = 1
            ：一。
            @set n += 10
            @set seen = true
            ：二。
            """);
        story.Step();
        story.Advance();
        Assert.Equal("二。", Player.CurrentLine?.Text);
        Assert.Equal(StoryValue.FromNumber(11), Player.Variables["n"]);

        Assert.True(Player.RollBack());
        story.Step();

        Assert.Equal("一。", Player.CurrentLine?.Text);
        Assert.Equal(StoryValue.FromNumber(1), Player.Variables["n"]);
        // The variable did not exist at the earlier line, so rollback has to remove it, not merely
        // reset its value.
        Assert.False(Player.Variables.ContainsKey("seen"));
        story.Advance();
        // Playing forward again runs n += 10 from the restored 1. A result of 21 would mean that
        // the old value had survived.
        Assert.Equal(StoryValue.FromNumber(11), Player.Variables["n"]);
    }

    [Theory]
    [InlineData("@if n\n：x\n@endif", "test.story:2:5", "the condition gives a number (1), not a flag")]
    [InlineData("@set m = n + \"a\"\n：x", "test.story:2:12", "'+' can't take a number (1) and a text (\"a\")")]
    [InlineData("@set m = missing * 2", "test.story:2:10", "the variable 'missing' is not set")]
    [InlineData("@set m = n / 0", "test.story:2:12", "division by zero")]
    [InlineData("@return", "test.story:2:1", "'@return' without a '@call' to return to")]
    [InlineData("@label loop\n@set n += 1\n@jump loop", "test.story:2:1", "loops forever")]
    public void Faults_found_while_playing_stop_the_story_with_their_place(string lines, string place, string problem)
    {
        story.Play("@set n = 1\n" + lines);
        // One Step is enough, as none of the rows shows a line before its fault.
        story.Step();

        Assert.StartsWith("story/" + place + ": ", Player.ErrorMessage, StringComparison.Ordinal);
        Assert.Contains(problem, Player.ErrorMessage, StringComparison.Ordinal);
    }
}
