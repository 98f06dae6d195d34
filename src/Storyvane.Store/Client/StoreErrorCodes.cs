namespace Storyvane.Store.Client;

/// <summary>The numeric codes of the local store's own errors.</summary>
public static class StoreErrorCodes
{
    /// <summary>An operation needs <see cref="LocalStoreClient.Initialize"/> first.</summary>
    public const int NotInitialized = 40001;

    /// <summary>The client id, token or server address is not of a valid form.</summary>
    public const int InvalidClientConfiguration = 40002;

    /// <summary>The player cancelled the login screen.</summary>
    public const int LoginCancelled = 40010;

    /// <summary>A login is already waiting for the player.</summary>
    public const int LoginInProgress = 40011;

    /// <summary>No account of that object id exists.</summary>
    public const int UnknownAccount = 40404;
}
