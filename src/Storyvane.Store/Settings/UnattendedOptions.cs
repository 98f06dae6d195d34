namespace Storyvane.Store.Settings;

/// <summary>
/// How the store screens answer themselves in an unattended run (tests, checks, screenshots): which account
/// logs in, whether the login is cancelled, whether the real-name screen is completed, and the store clock.
/// </summary>
public sealed record UnattendedOptions
{
    /// <summary>Whether the store's screens answer themselves.</summary>
    public bool Enabled { get; init; }

    /// <summary>Object id of the account the login screen chooses; null chooses the first account.</summary>
    public string? Account { get; init; }

    /// <summary>Whether the login screen is cancelled instead.</summary>
    public bool CancelLogin { get; init; }

    /// <summary>Whether the real-name screen is completed (else cancelled).</summary>
    public bool CompleteRealName { get; init; } = true;

    /// <summary>The store time at start; null is the machine's time.</summary>
    public DateTimeOffset? ClockStart { get; init; }

    /// <summary>Added to the store time at start.</summary>
    public TimeSpan ClockOffset { get; init; }

    /// <summary>Store seconds per second of game time.</summary>
    public double ClockSpeed { get; init; } = 1;

    /// <summary>Seconds of game time a screen stays open before it answers itself, so it can be seen.</summary>
    public double ActionDelaySeconds { get; init; } = 1;
}
