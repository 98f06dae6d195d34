using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.UI;
using Storyvane.Store.Accounts;
using Storyvane.Store.Screens;

namespace Storyvane.Game.Shell.Views;

/// <summary>
/// Draws the in-game <see cref="StoreMenu"/>: a corner button (or F10) opens it; it shows the logged-in account
/// and offers to log out, to switch to another account, or to close (Escape closes too).
/// </summary>
internal sealed class StoreMenuView
{
    public const string CornerCaption = "TapTap 账号";
    public const string Title = "TapTap 账号";
    public const string LogOutCaption = "退出登录";
    public const string CloseCaption = "关闭";

    private readonly List<(UiButton Button, StoreAccount Account)> switchButtons = [];

    public StoreMenuView(StoreMenu menu, IReadOnlyList<StoreAccount> accounts, Action buttonEnter, Action buttonExit)
    {
        Menu = menu;
        CornerButton = new UiButton(CornerCaption);
        CornerButton.Click += menu.Open;
        LogOutButton = new UiButton(LogOutCaption);
        LogOutButton.Click += menu.LogOut;
        CloseButton = new UiButton(CloseCaption);
        CloseButton.Click += menu.Close;
        foreach (StoreAccount account in accounts)
        {
            var button = new UiButton($"切换到「{account.Nickname}」");
            button.Click += () => menu.SwitchAccount(account);
            switchButtons.Add((button, account));
        }

        foreach (UiButton button in switchButtons.Select(b => b.Button).Concat([CornerButton, LogOutButton, CloseButton]))
        {
            button.PointerEnter += buttonEnter;
            button.PointerExit += buttonExit;
        }
    }

    public StoreMenu Menu { get; }

    public UiButton CornerButton { get; }

    public UiButton LogOutButton { get; }

    public UiButton CloseButton { get; }

    /// <summary>The buttons of the open menu, in their order on screen.</summary>
    public IEnumerable<UiButton> MenuButtons =>
        new[] { LogOutButton }.Concat(switchButtons.Where(b => b.Account != Menu.CurrentUser).Select(b => b.Button)).Append(CloseButton);

    public UiButton SwitchButtonOf(StoreAccount account) => switchButtons.First(b => b.Account == account).Button;

    /// <summary>Handles a frame of input; returns true while the menu is open (its input is taken).</summary>
    public bool HandleInput(InputState input, Vector2 screen)
    {
        bool available = Menu.CurrentUser is not null;
        if (!available && Menu.IsOpen)
        {
            Menu.Close();
        }

        if (available && input.GetKeyDown(Key.F10))
        {
            Menu.Toggle();
            HideAll();
            return true;
        }

        if (!Menu.IsOpen)
        {
            HideMenuButtons();
            if (!available)
            {
                CornerButton.Hide();
                return false;
            }

            CornerButton.Bounds = new UiRect(screen.X - 196, 16, 180, 44);
            return CornerButton.Update(input);
        }

        CornerButton.Hide();
        Layout(screen);
        if (input.GetKeyDown(Key.Escape))
        {
            Menu.Close();
        }
        else
        {
            StorePanel.UpdateButtons(MenuButtons, input);
        }

        if (!Menu.IsOpen)
        {
            HideMenuButtons();
        }

        return true;
    }

    public void Draw(IUiPainter painter)
    {
        if (Menu.CurrentUser is not { } user)
        {
            return;
        }

        if (!Menu.IsOpen)
        {
            StorePanel.DrawButton(painter, CornerButton);
            return;
        }

        UiRect panel = Layout(painter.ScreenSize);
        StorePanel.Draw(painter, panel, Title, [$"当前账号：{user.Nickname}"], MenuButtons);
    }

    private UiRect Layout(Vector2 screen)
    {
        UiButton[] buttons = [.. MenuButtons];
        UiRect panel = StorePanel.Layout(screen, 560, 1, buttons.Length);
        float y = StorePanel.ButtonsTop(panel, 1);
        foreach (UiButton button in buttons)
        {
            button.Bounds = new UiRect(panel.X + 60, y, panel.Width - 120, StorePanel.ButtonHeight);
            y += StorePanel.ButtonHeight + StorePanel.ButtonGap;
        }

        return panel;
    }

    private void HideMenuButtons()
    {
        LogOutButton.Hide();
        CloseButton.Hide();
        foreach ((UiButton button, _) in switchButtons)
        {
            button.Hide();
        }
    }

    private void HideAll()
    {
        CornerButton.Hide();
        HideMenuButtons();
    }
}
