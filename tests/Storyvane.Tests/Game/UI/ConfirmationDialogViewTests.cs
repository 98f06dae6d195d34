/*
 * Drives the confirmation dialog's view with simulated keys, wheel and pointer, and checks the
 * answers, the layout and the hover events. A question opened by AskAsync stays pending until
 * HandleInput turns input into an answer, which completes the returned task. HandleInput also lays
 * out the panel, so it must run before a test reads button bounds or wrapped lines. Most tests go
 * through Frame, which ends the input frame after the view has read it; those with their own
 * dialog call the view directly.
 */
using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.UI;
using Storyvane.Story.UI;

namespace Storyvane.Tests.Game.UI;

public sealed class ConfirmationDialogViewTests
{
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly ConfirmationDialog dialog = new("ConfirmationDialog");
    private readonly InputState input = new();
    private readonly ConfirmationDialogView view;

    public ConfirmationDialogViewTests() => view = new ConfirmationDialogView(dialog);

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.KeypadEnter, true)]
    [InlineData(Key.Y, true)]
    [InlineData(Key.Escape, false)]
    [InlineData(Key.N, false)]
    public async Task Keys_answer_the_open_dialog(Key key, bool expected)
    {
        Task<bool> answer = dialog.AskAsync("确定要读取存档吗？");
        Frame();
        input.PressKey(key);

        // Frame reports the state from before the input was handled, so it is true for the very
        // frame whose key closes the dialog.
        Assert.True(Frame());
        Assert.False(dialog.IsOpen);
        Assert.Equal(expected, await answer);
    }

    [Fact]
    public void A_long_text_scrolls_with_the_mouse_wheel()
    {
        var terms = new ConfirmationDialog("PrivacyConfirmationUI") { BodyText = string.Join('\n', Enumerable.Range(1, 80).Select(i => $"第 {i} 条")) };
        var termsView = new ConfirmationDialogView(terms);
        _ = terms.AskAsync(string.Empty);
        termsView.HandleInput(input, Screen, FakeMeasure.Width);
        var painter = new RecordingPainter();

        // One notch moves three lines: two notches down take the top line from 1 to 1 + 2 * 3 = 7,
        // and one notch up brings it back to 7 - 3 = 4.
        input.TurnWheel(-2);
        termsView.HandleInput(input, Screen, FakeMeasure.Width);
        input.EndFrame();
        termsView.Draw(painter);
        Assert.Equal("第 7 条", painter.Texts.First(t => t.Text.StartsWith('第')).Text);

        input.TurnWheel(1);
        termsView.HandleInput(input, Screen, FakeMeasure.Width);
        input.EndFrame();
        painter.Clear();
        termsView.Draw(painter);
        Assert.Equal("第 4 条", painter.Texts.First(t => t.Text.StartsWith('第')).Text);
    }

    [Fact]
    public async Task A_notice_that_the_game_will_quit_has_one_button_and_escape_only_acknowledges_it()
    {
        // The rule is applied to each message. One with this ending is a notice, with a single
        // button and Escape answering true; the later question does not match and gets both
        // buttons again, with cancel first.
        var gate = new ConfirmationDialog("ConfirmationDialog") { NoticeRule = m => m.EndsWith("即将退出。", StringComparison.Ordinal) };
        var gateView = new ConfirmationDialogView(gate);
        Task<bool> answer = gate.AskAsync("您已达游戏时长限制，即将退出。");
        gateView.HandleInput(input, Screen, FakeMeasure.Width);

        Assert.Equal([gateView.ConfirmButton], gateView.Buttons);
        input.PressKey(Key.Escape);
        gateView.HandleInput(input, Screen, FakeMeasure.Width);
        Assert.True(await answer);

        _ = gate.AskAsync("读取存档？当前的进度将会丢失。");
        Assert.Equal([gateView.CancelButton, gateView.ConfirmButton], gateView.Buttons);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_click_on_a_button_answers_and_raises_enter_and_exit_once(bool onConfirm)
    {
        int entered = 0;
        int exited = 0;
        view.ButtonPointerEnter += () => entered++;
        view.ButtonPointerExit += () => exited++;
        Task<bool> answer = dialog.AskAsync("确定？");
        Frame();
        UiButton button = onConfirm ? view.ConfirmButton : view.CancelButton;

        input.PointerPosition = button.Bounds.Center;
        Frame();
        // A second frame at the same place must not raise enter again; the event belongs to the
        // change, not to the hovering.
        Frame();
        Assert.Equal((1, 0), (entered, exited));
        input.PressPointer(PointerButton.Left);
        Frame();
        input.ReleasePointer(PointerButton.Left);
        Frame();

        Assert.Equal(onConfirm, await answer);
        // The pointer has not moved, but closing the dialog ends the hover: exit is raised once
        // and the button's flag is cleared, so listeners see a matched pair.
        Assert.Equal((1, 1), (entered, exited));
        Assert.False(button.Hovered);
    }

    /// <summary>
    /// A click needs both press and release on the button. Here the press lands at (5, 5) and only
    /// the release is over confirm, so the question stays open.
    /// </summary>
    [Fact]
    public void A_press_that_starts_outside_a_button_is_no_click()
    {
        _ = dialog.AskAsync("确定？");
        Frame();
        input.PointerPosition = new Vector2(5, 5);
        input.PressPointer(PointerButton.Left);
        Frame();
        input.PointerPosition = view.ConfirmButton.Bounds.Center;
        Frame();
        input.ReleasePointer(PointerButton.Left);
        Frame();

        Assert.True(dialog.IsOpen);
    }

    [Fact]
    public void A_closed_dialog_takes_no_input_and_ignores_keys()
    {
        input.PressKey(Key.Enter);

        Assert.False(Frame());
        // The dialog was not asked anything, so the key must neither answer nor show it.
        Assert.Equal(0, dialog.ShownCount);
    }

    [Fact]
    public void Long_body_text_is_wrapped_inside_the_panel_and_scrolls()
    {
        var terms = new ConfirmationDialog("PrivacyConfirmationUI") { BodyText = string.Concat(Enumerable.Repeat("隐私政策条款内容。", 200)) };
        var termsView = new ConfirmationDialogView(terms);
        _ = terms.AskAsync(string.Empty);

        termsView.HandleInput(input, Screen, FakeMeasure.Width);

        Assert.True(termsView.Lines.Count > 10);
        // At size 24 a full-width character measures 24, so the extra 48 lets a line run over by
        // two such characters.
        Assert.All(termsView.Lines, l => Assert.True(FakeMeasure.Width(l, 24) <= termsView.PanelBounds.Width - 80 + 48));
        Assert.True(termsView.PanelBounds.Y >= 0 && termsView.PanelBounds.Bottom <= Screen.Y);
        Assert.True(termsView.ConfirmButton.Bounds.Bottom <= termsView.PanelBounds.Bottom);
    }

    /// <summary>Runs one frame of the view; true when it was open, the layer that takes the frame's input.</summary>
    private bool Frame()
    {
        // Read before HandleInput, which may close the dialog and would turn the result false for
        // the frame that took the input.
        bool open = view.IsOpen;
        view.HandleInput(input, Screen, FakeMeasure.Width);
        input.EndFrame();
        return open;
    }
}
