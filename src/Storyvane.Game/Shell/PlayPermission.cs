using Storyvane.Engine;

namespace Storyvane.Game.Shell;

/// <summary>
/// The start-up gate's "go": <see cref="Allowed"/> completes on the first verdict 500 and faults when play is
/// refused first (a verdict that stops play, a failed login, a store that fails or is missing, a quit before the go).
/// The story starts on it and on nothing else.
/// </summary>
/// <remarks>
/// Fed by <see cref="PlayPermissionAdapter"/>, which sees every store call the gate makes, and by the shell, which
/// sees the quit request. A refusal after the go (a later verdict that ends the game) is kept in
/// <see cref="Refusal"/> too, for the exit code; the first reason wins.
/// </remarks>
public sealed class PlayPermission
{
    private readonly TaskCompletionSource allowed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when play is allowed; faults with a <see cref="PlayRefusedException"/> when it is refused first.</summary>
    public Task Allowed => allowed.Task;

    /// <summary>True once play was allowed.</summary>
    public bool IsAllowed => allowed.Task.IsCompletedSuccessfully;

    /// <summary>The first refusal, before or after the go; null while play was never refused.</summary>
    public PlayRefusal? Refusal { get; private set; }

    /// <summary>Raised once, with the first refusal.</summary>
    public event Action<PlayRefusal>? Refused;

    public void Allow() => allowed.TrySetResult();

    /// <summary>
    /// Refuses play when the game quits before the go: the player declined the privacy terms, or the gate failed
    /// and ended the game in a way the store did not see (then the player is told).
    /// </summary>
    public void RefuseOnQuit(GameEngine engine) => engine.Application.QuitRequestedEvent += () =>
    {
        if (!IsAllowed)
        {
            Refuse(engine.Preferences.GetInt(TapTapInitializer.PrivacyPreferenceKey, 0) != 1
                ? new PlayRefusal("the privacy terms were not agreed to")
                : new PlayRefusal("the start-up gate quit before play was allowed (see the log)", StartupShell.GateFailedMessage));
        }
    };

    public void Refuse(PlayRefusal refusal)
    {
        if (Refusal is not null)
        {
            return;
        }

        Refusal = refusal;
        allowed.TrySetException(new PlayRefusedException(refusal));
        if (allowed.Task.IsFaulted)
        {
            _ = allowed.Task.Exception; // observed here: nobody has to wait for a refusal
        }

        Refused?.Invoke(refusal);
    }
}
