using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.Input;
using Storyvane.Game.UI;
using Storyvane.Store.Screens;

namespace Storyvane.Game.Shell.Views;

/// <summary>
/// Draws the store's <see cref="RealNameScreen"/>: an explanation, and buttons to complete or cancel. A modal layer:
/// the arrows and Tab move the focus (it starts on completing), Enter or Space choose, Escape cancels.
/// </summary>
internal sealed class RealNameScreenView : IInputLayer
{
    public const string Title = "实名认证";
    public const string CompleteCaption = "完成认证";
    public const string CancelCaption = "取消";

    private readonly ButtonFocus focus = new();
    private readonly UiButton[] buttons;
    private List<string> lines = [];
    private bool wasOpen;
    private string laidOutFor = string.Empty;

    public RealNameScreenView(RealNameScreen screen, Action buttonEnter, Action buttonExit)
    {
        Screen = screen;
        CompleteButton = new UiButton(CompleteCaption);
        CancelButton = new UiButton(CancelCaption);
        CompleteButton.Click += screen.Complete;
        CancelButton.Click += screen.Cancel;
        buttons = [CancelButton, CompleteButton];
        foreach (UiButton button in Buttons)
        {
            button.PointerEnter += buttonEnter;
            button.PointerExit += buttonExit;
        }
    }

    public RealNameScreen Screen { get; }

    public UiButton CompleteButton { get; }

    public UiButton CancelButton { get; }

    public IReadOnlyList<UiButton> Buttons => buttons;

    /// <summary>The text shown for the account being verified.</summary>
    public static string Explanation(string nickname) =>
        $"账号「{nickname}」尚未完成实名认证。根据国家规定，游戏用户需要完成实名认证后才能游玩。认证信息只用于防沉迷系统。";

    public bool IsOpen => Screen.IsOpen;

    /// <summary>Handles a frame of input while the screen is in front.</summary>
    public void HandleInput(InputState input, Vector2 screen, Func<string, float, float> measure)
    {
        if (!Screen.IsOpen)
        {
            Deactivate();
            return;
        }

        Layout(screen, measure);
        if (!wasOpen)
        {
            wasOpen = true;
            focus.Reset(Buttons, start: 1);
        }

        if (input.GetKeyDown(Key.Escape))
        {
            Screen.Cancel();
        }
        else if (!focus.Handle(input, Buttons))
        {
            StorePanel.UpdateButtons(Buttons, input);
        }

        if (!Screen.IsOpen)
        {
            Deactivate();
        }
    }

    public void Deactivate()
    {
        StorePanel.Hide(Buttons);
        if (!Screen.IsOpen)
        {
            wasOpen = false;
        }
    }

    public void Draw(IUiPainter painter)
    {
        if (!Screen.IsOpen)
        {
            return;
        }

        UiRect panel = Layout(painter.ScreenSize, painter.MeasureText);
        StorePanel.Draw(painter, panel, Title, lines, Buttons);
    }

    private UiRect Layout(Vector2 screen, Func<string, float, float> measure)
    {
        string text = Explanation(Screen.Account?.Nickname ?? string.Empty);
        const float width = 660;
        if (text != laidOutFor)
        {
            laidOutFor = text;
            lines = TextLayout.Wrap(text, width - 80, s => measure(s, StorePanel.BodySize));
        }

        UiRect panel = StorePanel.Layout(screen, width, lines.Count, 1);
        float y = StorePanel.ButtonsTop(panel, lines.Count);
        CancelButton.Bounds = new UiRect(panel.Center.X - 204, y, 180, StorePanel.ButtonHeight);
        CompleteButton.Bounds = new UiRect(panel.Center.X + 24, y, 180, StorePanel.ButtonHeight);
        return panel;
    }
}
