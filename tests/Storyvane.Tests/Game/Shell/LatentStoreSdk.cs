using Storyvane.Engine;
using Storyvane.Tests.Shell;
using StoryvanePostProcess.Platform.Store;

namespace Storyvane.Tests.Game.Shell;

/// <summary>
/// A store that answers the current-user request, the login and the anti-addiction check each after a number of
/// frames (null: never), with a chosen verdict, and can fail its set-up, its current-user request or its login.
/// </summary>
internal sealed class LatentStoreSdk(GameEngine engine, int? latency) : IStoreSdk
{
    private AntiAddictionCallback? callback;

    /// <summary>The account kept logged in from an earlier start; null makes the gate log in.</summary>
    public IStoreUser? CurrentUser { get; init; }

    public int Verdict { get; init; } = 500;

    public bool FailSetUp { get; init; }

    public bool FailCurrentUser { get; init; }

    public bool FailLogin { get; init; }

    /// <summary>The frame count when the verdict was delivered, or -1.</summary>
    public long VerdictFrame { get; private set; } = -1;

    public void InitAntiAddiction(AntiAddictionConfiguration configuration, AntiAddictionCallback verdicts) => callback = verdicts;

    public void Initialize(StoreClientConfiguration configuration)
    {
        if (FailSetUp)
        {
            throw new StoreException(100001, "The store client configuration is invalid: the client token is too short.");
        }
    }

    public async Task<IStoreUser?> GetCurrentUserAsync()
    {
        await Latency();
        return FailCurrentUser ? throw new StoreException(100002, "the store could not be reached") : CurrentUser;
    }

    public async Task<IStoreUser> LoginWithTapTapAsync()
    {
        await Latency();
        return FailLogin ? throw new StoreException(100003, "The player cancelled the TapTap login.") : new FakeStoreUser("adult-01", "林晓 (adult-01)");
    }

    public void StartAntiAddiction(string objectId) => _ = DeliverAsync();

    private async Task DeliverAsync()
    {
        await Latency();
        VerdictFrame = engine.Time.FrameCount;
        callback!(Verdict, Verdict == 500 ? "play allowed" : "stopped");
    }

    private async Task Latency()
    {
        if (latency is not { } frames)
        {
            await new TaskCompletionSource().Task;
            return;
        }

        for (int i = 0; i < frames; i++)
        {
            await engine.Scheduler.NextFrame();
        }
    }
}
