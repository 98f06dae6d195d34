using Storyvane.Store.Accounts;
using Storyvane.Store.Client;

namespace Storyvane.Store.Screens;

/// <summary>
/// The in-game store menu: shows the logged-in account and offers to log out (verdict 1000) or to switch to
/// another account (verdict 1001).
/// </summary>
public sealed class StoreMenu
{
    private readonly LocalStoreClient client;

    internal StoreMenu(LocalStoreClient client) => this.client = client;

    public bool IsOpen { get; private set; }

    /// <summary>The account shown, or null when nobody is logged in.</summary>
    public StoreAccount? CurrentUser => client.CurrentUser;

    /// <summary>The accounts one can switch to: every account but the current one.</summary>
    public IEnumerable<StoreAccount> OtherAccounts => client.Settings.Accounts.Where(a => a != client.CurrentUser);

    public void Open() => IsOpen = true;

    public void Close() => IsOpen = false;

    /// <summary>Opens the menu when closed, closes it when open.</summary>
    public void Toggle() => IsOpen = !IsOpen;

    /// <summary>Logs the current account out and closes the menu.</summary>
    public void LogOut()
    {
        IsOpen = false;
        client.LogOut();
    }

    /// <summary>Switches to <paramref name="account"/> and closes the menu.</summary>
    public void SwitchAccount(StoreAccount account)
    {
        IsOpen = false;
        client.SwitchAccount(account.ObjectId);
    }
}
