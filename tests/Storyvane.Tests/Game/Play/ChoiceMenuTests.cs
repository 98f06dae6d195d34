/*
 * Puts a menu of three choices before a running play session and checks its layout, its keys and
 * clicks, and that the game menu still goes in front of it. The constructor starts the fake story,
 * sets the choices and runs two frames, so the buttons exist with bounds before a test begins.
 * Press and Click then feed input and run frames, and the story's recorded calls tell what was
 * picked.
 */
using System.Numerics;
using Storyvane.Engine;
using Storyvane.Engine.Input;
using Storyvane.Engine.Timing;
using Storyvane.Game.Commands;
using Storyvane.Game.Play;
using Storyvane.Game.Shell;
using Storyvane.Game.UI;
using Storyvane.Story.Player;
using Storyvane.Story.UI;

namespace Storyvane.Tests.Game.Play;

/// <summary>The story's menu of choices in the play session: keys, clicks, and what else still works while it shows.</summary>
public sealed class ChoiceMenuTests
{
    private readonly GameEngine engine = new(new ManualClock(0.1));
    private readonly FakeStory story;
    private readonly PlaySession session;

    public ChoiceMenuTests()
    {
        story = new FakeStory(engine, "第一句。", "第二句。");
        var permission = new PlayPermission();
        session = new PlaySession(engine, new UIManager(), story, new PlayOptions(), permission);
        permission.Allow();
        // Frames run until the story reports its start; ten is the limit, so a start that never
        // comes fails the assertion below.
        for (int i = 0; i < 10 && !story.Started; i++)
        {
            session.Frame();
        }

        Assert.True(story.Started);
        story.Choices = [new ChoiceOption("去河边", "river"), new ChoiceOption("回家", "home"), new ChoiceOption("再等等", "wait")];
        session.Frame(); // the session picks the menu up
        session.Frame(); // and the story layer lays it out
    }

    [Fact]
    public void The_options_stack_in_the_middle_above_the_text_box_with_the_first_focused()
    {
        Assert.Equal(["去河边", "回家", "再等等"], session.Choices.Buttons.Select(b => b.Caption));
        Assert.True(session.Choices.Buttons[0].Focused);
        UiRect first = session.Choices.Buttons[0].Bounds, last = session.Choices.Buttons[2].Bounds;
        Assert.Equal(session.ScreenSize.X / 2, first.Center.X, 0.5f);
        Assert.True(first.Y < last.Y);
        // The stack as a whole, from the top of the first button to the bottom of the last, is
        // centred at 40 percent of the screen height, to within half a pixel.
        Assert.Equal(session.ScreenSize.Y * 0.4f, (first.Y + last.Y + last.Height) / 2, 0.5f);
    }

    /// <summary>
    /// Focus starts at option 0 and wraps round, so Up goes straight to option 2; Tab steps forward
    /// like Down.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Enter }, "choose 0")]
    [InlineData(new[] { Key.Down, Key.Space }, "choose 1")]
    [InlineData(new[] { Key.Up, Key.Enter }, "choose 2")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.KeypadEnter }, "choose 2")]
    public void Keys_move_the_focus_and_pick_an_option(Key[] keys, string expected)
    {
        foreach (Key key in keys)
        {
            Press(key);
        }

        // Exactly one pick is allowed, so a key handled twice would fail here as well.
        Assert.Equal(expected, Assert.Single(story.Calls, c => c.StartsWith("choose", StringComparison.Ordinal)));
        // Enter and Space also belong to reading on, so a pick must not move the story forward
        // too.
        Assert.DoesNotContain("advance 0", story.Calls);
    }

    [Fact]
    public void A_click_on_an_option_picks_it_and_a_click_beside_the_options_neither_picks_nor_advances()
    {
        // The point (20, 20) lies outside the centred stack.
        Click(new Vector2(20, 20));
        Assert.DoesNotContain(story.Calls, c => c.StartsWith("choose", StringComparison.Ordinal) || c.StartsWith("advance", StringComparison.Ordinal));

        Click(session.Choices.Buttons[1].Bounds.Center);

        Assert.Contains("choose 1", story.Calls);
        // The session drops the buttons in a frame after the pick, hence the extra one.
        session.Frame();
        Assert.Empty(session.Choices.Buttons);
    }

    [Fact]
    public void Escape_still_opens_the_game_menu_and_the_options_wait_behind_it()
    {
        Press(Key.Escape);
        Assert.True(session.Menu.IsOpen);

        // Enter now belongs to the menu in front, so the focused option 0 must stay unpicked.
        Press(Key.Enter);
        Assert.DoesNotContain("choose 0", story.Calls);
    }

    private void Press(Key key)
    {
        engine.Input.PressKey(key);
        session.Frame();
        engine.Input.ReleaseKey(key);
    }

    private void Click(Vector2 at)
    {
        // Press and release fall in separate frames, so the session sees the button go down and
        // come up.
        engine.Input.PointerPosition = at;
        engine.Input.PressPointer(PointerButton.Left);
        session.Frame();
        engine.Input.ReleasePointer(PointerButton.Left);
        session.Frame();
    }
}
