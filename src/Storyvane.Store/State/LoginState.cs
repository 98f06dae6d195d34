namespace Storyvane.Store.State;

/// <summary>
/// What the store keeps per user between starts: the logged-in account, the accounts verified on this machine and
/// each minor's play time of the day.
/// </summary>
public sealed class LoginState
{
    /// <summary>Object id of the logged-in account, or null when nobody is logged in.</summary>
    public string? CurrentUser { get; set; }

    /// <summary>Accounts whose real-name verification was completed here, with the kind they verified as.</summary>
    public Dictionary<string, string> Verified { get; init; } = new(StringComparer.Ordinal);

    /// <summary>Play time by account: the day (in the rules' time zone, yyyy-MM-dd) and the seconds played on it.</summary>
    public Dictionary<string, PlayTimeRecord> PlayTime { get; init; } = new(StringComparer.Ordinal);
}
