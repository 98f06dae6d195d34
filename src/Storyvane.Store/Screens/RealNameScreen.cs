using Storyvane.Store.Accounts;

namespace Storyvane.Store.Screens;

/// <summary>
/// The real-name verification screen shown to an account not yet verified; the player completes or cancels it.
/// </summary>
public sealed class RealNameScreen
{
    private TaskCompletionSource<bool>? pending;

    public bool IsOpen => pending is not null;

    /// <summary>The account being verified while open.</summary>
    public StoreAccount? Account { get; private set; }

    public event Action<RealNameScreen>? Opened;

    /// <summary>The player completed the verification.</summary>
    public void Complete() => Close(true);

    /// <summary>The player stopped the verification.</summary>
    public void Cancel() => Close(false);

    /// <summary>Opens the screen for <paramref name="account"/>; completes with true when completed, false when cancelled.</summary>
    internal Task<bool> OpenAsync(StoreAccount account)
    {
        if (pending is not null)
        {
            throw new InvalidOperationException("The real-name screen is already open.");
        }

        Account = account;
        pending = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Opened?.Invoke(this);
        return pending.Task;
    }

    private void Close(bool completed)
    {
        TaskCompletionSource<bool>? source = pending;
        pending = null;
        Account = null;
        source?.SetResult(completed);
    }
}
