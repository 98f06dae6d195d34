using Storyvane.Store.Accounts;

namespace Storyvane.Store.Screens;

/// <summary>
/// The store's login screen: lists the local test accounts; the player chooses one or cancels.
/// The window draws it while <see cref="IsOpen"/> and routes clicks to <see cref="Choose(StoreAccount)"/> and <see cref="Cancel"/>.
/// </summary>
public sealed class LoginScreen(IReadOnlyList<StoreAccount> accounts)
{
    private TaskCompletionSource<StoreAccount?>? pending;

    public IReadOnlyList<StoreAccount> Accounts { get; } = accounts;

    public bool IsOpen => pending is not null;

    /// <summary>Raised when the screen opens.</summary>
    public event Action<LoginScreen>? Opened;

    /// <summary>The player chose an account of <see cref="Accounts"/>.</summary>
    public void Choose(StoreAccount account)
    {
        if (!Accounts.Contains(account))
        {
            throw new ArgumentException($"'{account.ObjectId}' is not an account of the login screen.", nameof(account));
        }

        Close(account);
    }

    /// <summary>The player cancelled: the login fails.</summary>
    public void Cancel() => Close(null);

    /// <summary>Opens the screen; completes with the chosen account, or null when the player cancels.</summary>
    internal Task<StoreAccount?> OpenAsync()
    {
        if (pending is not null)
        {
            throw new InvalidOperationException("The login screen is already open.");
        }

        pending = new TaskCompletionSource<StoreAccount?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Opened?.Invoke(this);
        return pending.Task;
    }

    private void Close(StoreAccount? account)
    {
        TaskCompletionSource<StoreAccount?>? source = pending;
        pending = null;
        source?.SetResult(account);
    }
}
