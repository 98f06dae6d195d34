using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.Input;
using Storyvane.Game.UI;
using Storyvane.Store.Accounts;
using Storyvane.Store.Screens;

namespace Storyvane.Game.Shell.Views;

/// <summary>
/// Draws the store's <see cref="LoginScreen"/>: one button per test account and a cancel button. A modal layer: the
/// arrows and Tab move the focus, Enter or Space choose, Escape cancels.
/// </summary>
internal sealed class LoginScreenView : IInputLayer
{
    public const string Title = "TapTap 登录";
    public const string Prompt = "请选择要登录的 TapTap 测试账号。";
    public const string CancelCaption = "取消登录";

    private readonly List<(UiButton Button, StoreAccount Account)> accountButtons = [];
    private readonly ButtonFocus focus = new();
    private readonly UiButton[] buttons;
    private bool wasOpen;

    public LoginScreenView(LoginScreen screen, Action buttonEnter, Action buttonExit)
    {
        Screen = screen;
        foreach (StoreAccount account in screen.Accounts)
        {
            var button = new UiButton($"{account.Nickname}（{KindText(account.Kind)}）");
            button.Click += () => screen.Choose(account);
            accountButtons.Add((button, account));
        }

        CancelButton = new UiButton(CancelCaption);
        CancelButton.Click += screen.Cancel;
        buttons = [.. accountButtons.Select(b => b.Button), CancelButton];
        foreach (UiButton button in Buttons)
        {
            button.PointerEnter += buttonEnter;
            button.PointerExit += buttonExit;
        }
    }

    public LoginScreen Screen { get; }

    public UiButton CancelButton { get; }

    public IReadOnlyList<UiButton> Buttons => buttons;

    /// <summary>The button that chooses <paramref name="account"/>.</summary>
    public UiButton ButtonOf(StoreAccount account) => accountButtons.First(b => b.Account == account).Button;

    public static string KindText(StoreAccountKind kind) => kind switch
    {
        StoreAccountKind.Adult => "已实名 · 成年",
        StoreAccountKind.Minor => "已实名 · 未成年",
        _ => "未实名",
    };

    public bool IsOpen => Screen.IsOpen;

    /// <summary>Handles a frame of input while the screen is in front.</summary>
    public void HandleInput(InputState input, Vector2 screen, Func<string, float, float> measure)
    {
        if (!Screen.IsOpen)
        {
            Deactivate();
            return;
        }

        Layout(screen);
        if (!wasOpen)
        {
            wasOpen = true;
            focus.Reset(Buttons);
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

        UiRect panel = Layout(painter.ScreenSize);
        StorePanel.Draw(painter, panel, Title, [Prompt], Buttons);
    }

    private UiRect Layout(Vector2 screen)
    {
        int rows = accountButtons.Count + 1;
        UiRect panel = StorePanel.Layout(screen, 620, 1, rows);
        float y = StorePanel.ButtonsTop(panel, 1);
        foreach (UiButton button in Buttons)
        {
            button.Bounds = new UiRect(panel.X + 60, y, panel.Width - 120, StorePanel.ButtonHeight);
            y += StorePanel.ButtonHeight + StorePanel.ButtonGap;
        }

        return panel;
    }
}
