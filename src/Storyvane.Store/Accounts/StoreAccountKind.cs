namespace Storyvane.Store.Accounts;

/// <summary>The age group of a store account, as its real-name verification established it.</summary>
public enum StoreAccountKind
{
    /// <summary>Verified adult: plays without limits.</summary>
    Adult = 0,

    /// <summary>Verified minor: plays only in the allowed periods and up to the daily play time.</summary>
    Minor = 1,

    /// <summary>Not yet verified: the real-name screen runs before the first check.</summary>
    Unverified = 2,
}
