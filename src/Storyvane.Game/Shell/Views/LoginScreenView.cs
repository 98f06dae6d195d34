using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.UI;
using Storyvane.Store.Accounts;
using Storyvane.Store.Screens;

namespace Storyvane.Game.Shell.Views;

/// <summary>
/// Draws the store's <see cref="LoginScreen"/>: one button per test account and a cancel button (Escape cancels too).
/// </summary>
internal sealed class LoginScreenView
{
    public const string Title = "TapTap 登录";
    public const string Prompt = "请选择要登录的 TapTap 测试账号。";
    public const string CancelCaption = "取消登录";

    private readonly List<(UiButton Button, StoreAccount Account)> accountButtons = [];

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
        foreach (UiButton button in Buttons)
        {
            button.PointerEnter += buttonEnter;
            button.PointerExit += buttonExit;
        }
    }

    public LoginScreen Screen { get; }

    public UiButton CancelButton { get; }

    public IEnumerable<UiButton> Buttons => accountButtons.Select(b => b.Button).Append(CancelButton);

    /// <summary>The button that chooses <paramref name="account"/>.</summary>
    public UiButton ButtonOf(StoreAccount account) => accountButtons.First(b => b.Account == account).Button;

    public static string KindText(StoreAccountKind kind) => kind switch
    {
        StoreAccountKind.Adult => "已实名 · 成年",
        StoreAccountKind.Minor => "已实名 · 未成年",
        _ => "未实名",
    };

    /// <summary>Handles a frame of input; returns true while the screen is open (its input is taken).</summary>
    public bool HandleInput(InputState input, Vector2 screen)
    {
        if (!Screen.IsOpen)
        {
            StorePanel.Hide(Buttons);
            return false;
        }

        Layout(screen);
        if (input.GetKeyDown(Key.Escape))
        {
            Screen.Cancel();
        }
        else
        {
            StorePanel.UpdateButtons(Buttons, input);
        }

        if (!Screen.IsOpen)
        {
            StorePanel.Hide(Buttons);
        }

        return true;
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
