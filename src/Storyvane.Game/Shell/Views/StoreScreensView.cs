using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.UI;
using Storyvane.Store.Client;

namespace Storyvane.Game.Shell.Views;

/// <summary>
/// The store's screens in the game window: the login screen, the real-name screen and the store menu. The window
/// host calls <see cref="HandleInput"/> once per frame before the game sees input, and <see cref="Draw"/> after
/// the game's own UI, so the store's screens lie on top.
/// </summary>
/// <remarks>The buttons' pointer enter and exit go to the cursor's button hooks.</remarks>
internal sealed class StoreScreensView
{
    public StoreScreensView(LocalStoreClient client, Action buttonEnter, Action buttonExit)
    {
        Login = new LoginScreenView(client.LoginScreen, buttonEnter, buttonExit);
        RealName = new RealNameScreenView(client.RealNameScreen, buttonEnter, buttonExit);
        Menu = new StoreMenuView(client.Menu, client.Settings.Accounts, buttonEnter, buttonExit);
    }

    public LoginScreenView Login { get; }

    public RealNameScreenView RealName { get; }

    public StoreMenuView Menu { get; }

    /// <summary>True while one of the store's screens is open.</summary>
    public bool AnyOpen => Login.Screen.IsOpen || RealName.Screen.IsOpen || Menu.Menu.IsOpen;

    /// <summary>Handles one frame of input; returns true when a store screen took it.</summary>
    public bool HandleInput(InputState input, Vector2 screen, Func<string, float, float> measure)
    {
        if (Login.HandleInput(input, screen))
        {
            return true;
        }

        if (RealName.HandleInput(input, screen, measure))
        {
            return true;
        }

        return Menu.HandleInput(input, screen);
    }

    public void Draw(IUiPainter painter)
    {
        if (Login.Screen.IsOpen)
        {
            Login.Draw(painter);
        }
        else if (RealName.Screen.IsOpen)
        {
            RealName.Draw(painter);
        }
        else
        {
            Menu.Draw(painter);
        }
    }
}
