namespace StoryvanePostProcess.Platform.Store;

/// <summary>The store client operations the start-up gate uses. Found through the engine's services.</summary>
/// <remarks>
/// Operations are called on the main thread. Asynchronous ones complete later; awaits resume on the main thread.
/// The anti-addiction callback is always invoked on the main thread, from the frame loop.
/// </remarks>
public interface IStoreSdk
{
    /// <summary>Sets up the anti-addiction module; every later verdict goes to <paramref name="callback"/>.</summary>
    void InitAntiAddiction(AntiAddictionConfiguration configuration, AntiAddictionCallback callback);

    /// <summary>Initialises the client; the current-user and login operations work afterwards.</summary>
    /// <exception cref="StoreException">The configuration is not of a valid form (the token is never shown).</exception>
    void Initialize(StoreClientConfiguration configuration);

    /// <summary>Completes with the account kept logged in from an earlier start, or with null.</summary>
    Task<IStoreUser?> GetCurrentUserAsync();

    /// <summary>
    /// Lets the player log in with a TapTap account (the default permissions) and completes with the account.
    /// Fails with a <see cref="StoreException"/> when the store refuses the login or the player cancels it.
    /// </summary>
    Task<IStoreUser> LoginWithTapTapAsync();

    /// <summary>Starts the anti-addiction check of the account; its verdict comes to the registered callback.</summary>
    void StartAntiAddiction(string objectId);
}
