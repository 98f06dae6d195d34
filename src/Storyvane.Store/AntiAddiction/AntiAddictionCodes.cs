namespace Storyvane.Store.AntiAddiction;

/// <summary>The result codes the anti-addiction module delivers.</summary>
public static class AntiAddictionCodes
{
    /// <summary>The account may play.</summary>
    public const int PlayAllowed = 500;

    /// <summary>The player logged out.</summary>
    public const int LoggedOut = 1000;

    /// <summary>The player switched accounts.</summary>
    public const int SwitchedAccount = 1001;

    /// <summary>Minors may not play in the current period.</summary>
    public const int OutsidePlayPeriod = 1030;

    /// <summary>The daily play time is used up.</summary>
    public const int PlayTimeReached = 1050;

    /// <summary>Real-name verification was stopped.</summary>
    public const int RealNameCancelled = 9002;
}
