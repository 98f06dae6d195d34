using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.Input;
using Storyvane.Game.UI;
using Storyvane.Store.Accounts;
using Storyvane.Store.Screens;

namespace Storyvane.Game.Shell.Views;

/// <summary>
/// Draws the in-game <see cref="StoreMenu"/>: a corner button (or F10) opens it; it shows the logged-in account
/// and offers to log out, to switch to another account, or to close. The open menu is a modal layer: the arrows
/// and Tab move the focus, Enter or Space choose, Escape or F10 close it.
/// </summary>
internal sealed class StoreMenuView : IInputLayer
{
    public const string CornerCaption = "TapTap 账号";
    public const string Title = "TapTap 账号";
    public const string LogOutCaption = "退出登录";
    public const string CloseCaption = "关闭";

    private readonly List<(UiButton Button, StoreAccount Account)> switchButtons = [];
    private readonly ButtonFocus focus = new();
    private bool wasOpen;
    private UiButton[]? menuButtons;
    private StoreAccount? menuButtonsUser;

    public StoreMenuView(StoreMenu menu, IReadOnlyList<StoreAccount> accounts, Action buttonEnter, Action buttonExit)
    {
        Menu = menu;
        CornerButton = new UiButton(CornerCaption);
        CornerButton.Click += Open;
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

    /// <summary>The buttons of the open menu, in their order on screen (made again only when the logged-in account changes).</summary>
    public IReadOnlyList<UiButton> MenuButtons
    {
        get
        {
            if (menuButtons is null || menuButtonsUser != Menu.CurrentUser)
            {
                menuButtonsUser = Menu.CurrentUser;
                menuButtons = [LogOutButton, .. switchButtons.Where(b => b.Account != menuButtonsUser).Select(b => b.Button), CloseButton];
            }

            return menuButtons;
        }
    }

    /// <summary>True while the menu can be opened: an account is logged in.</summary>
    public bool Available => Menu.CurrentUser is not null;

    public bool IsOpen => Menu.IsOpen;

    public UiButton SwitchButtonOf(StoreAccount account) => switchButtons.First(b => b.Account == account).Button;

    /// <summary>Opens the menu (F10 or the corner button, from the story layer) when an account is logged in.</summary>
    public void Open()
    {
        if (Available)
        {
            Menu.Open();
        }
    }

    /// <summary>
    /// The corner button, part of the story layer while no modal layer is open: follows the pointer; returns true
    /// when the frame's pointer event belongs to it (it is hovered or was clicked), so the story does not get it.
    /// </summary>
    public bool UpdateCorner(InputState input, Vector2 screen)
    {
        if (!Available || Menu.IsOpen)
        {
            CornerButton.Hide();
            return false;
        }

        CornerButton.Bounds = new UiRect(screen.X - 196, 16, 180, 44);
        bool clicked = CornerButton.Update(input);
        return clicked || CornerButton.Hovered;
    }

    /// <summary>Draws the corner button while the menu is closed.</summary>
    public void DrawCorner(IUiPainter painter)
    {
        if (Available && !Menu.IsOpen)
        {
            CornerButton.Bounds = new UiRect(painter.ScreenSize.X - 196, 16, 180, 44);
            StorePanel.DrawButton(painter, CornerButton);
        }
    }

    /// <summary>Handles a frame of input while the open menu is in front: F10 and Escape close it.</summary>
    public void HandleInput(InputState input, Vector2 screen, Func<string, float, float> measure)
    {
        CornerButton.Hide();
        if (!Available && Menu.IsOpen)
        {
            Menu.Close();
        }

        if (!Menu.IsOpen)
        {
            Deactivate();
            return;
        }

        Layout(screen);
        if (!wasOpen)
        {
            wasOpen = true;
            focus.Reset(MenuButtons);
        }

        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.F10))
        {
            Menu.Close();
        }
        else if (!focus.Handle(input, MenuButtons))
        {
            StorePanel.UpdateButtons(MenuButtons, input);
        }

        if (!Menu.IsOpen)
        {
            Deactivate();
        }
    }

    public void Deactivate()
    {
        StorePanel.Hide(MenuButtons);
        if (!Menu.IsOpen)
        {
            wasOpen = false;
        }
    }

    public void Draw(IUiPainter painter)
    {
        if (Menu.CurrentUser is not { } user || !Menu.IsOpen)
        {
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
}
