/*
 * Plays the store client for the gate tests. Each call is recorded first, both in Calls and in the
 * event list shared with the dialogs, so tests can check order across them. Configurations and the
 * callback are kept for inspection, and a login stays pending until the test completes or fails
 * it.
 */
using StoryvanePostProcess.Platform.Store;

namespace Storyvane.Tests.Shell;

/// <summary>A store client driven by hand: records every call and completes the user requests when told.</summary>
internal sealed class FakeStoreSdk(List<string> events) : IStoreSdk
{
    private TaskCompletionSource<IStoreUser>? login;

    public List<string> Calls { get; } = [];

    public AntiAddictionCallback? Callback { get; private set; }

    public AntiAddictionConfiguration? AntiAddiction { get; private set; }

    public StoreClientConfiguration? Client { get; private set; }

    /// <summary>The user the current-user request completes with.</summary>
    public IStoreUser? CurrentUser { get; set; }

    /// <summary>When set, the current-user request fails with it.</summary>
    public Exception? CurrentUserFailure { get; set; }

    public bool LoginPending => login is { Task.IsCompleted: false };

    /// <summary>
    /// The colon keeps names apart: StartAntiAddiction also counts StartAntiAddiction:42, but Init
    /// does not count Initialize.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call || c.StartsWith(call + ":", StringComparison.Ordinal));

    public void InitAntiAddiction(AntiAddictionConfiguration configuration, AntiAddictionCallback callback)
    {
        Record("InitAntiAddiction");
        AntiAddiction = configuration;
        Callback = callback;
    }

    public void Initialize(StoreClientConfiguration configuration)
    {
        Record("Initialize");
        Client = configuration;
    }

    public async Task<IStoreUser?> GetCurrentUserAsync()
    {
        Record("GetCurrentUser");
        // Forces the caller to wait for a continuation, so the user or failure is read when that
        // runs, not at the call.
        await Task.Yield();
        return CurrentUserFailure is { } failure ? throw failure : CurrentUser;
    }

    public Task<IStoreUser> LoginWithTapTapAsync()
    {
        Record("Login");
        login = new TaskCompletionSource<IStoreUser>(TaskCreationOptions.RunContinuationsAsynchronously);
        return login.Task;
    }

    public void StartAntiAddiction(string objectId) => Record($"StartAntiAddiction:{objectId}");

    /// <summary>
    /// Needs a pending login: it throws if none was started or if the last one has already ended.
    /// </summary>
    public void CompleteLogin(IStoreUser user) => login!.SetResult(user);

    public void FailLogin(Exception failure) => login!.SetException(failure);

    private void Record(string call)
    {
        Calls.Add(call);
        events.Add($"store {call}");
    }
}
