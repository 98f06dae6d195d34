using Storyvane.Game.Input;
using Storyvane.Store.Client;

namespace Storyvane.Game.Shell.Views;

/// <summary>
/// The store's screens in the game window: the login screen, the real-name screen and the store menu, each a modal
/// layer of the play session's input routing; the menu's corner button belongs to the story layer.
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

    /// <summary>The modal layers, in the order they stack when they open in the same frame.</summary>
    public IReadOnlyList<IInputLayer> Layers => [Menu, Login, RealName];

    /// <summary>True while one of the store's screens is open.</summary>
    public bool AnyOpen => Login.IsOpen || RealName.IsOpen || Menu.IsOpen;
}
