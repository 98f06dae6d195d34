using Storyvane.Engine;
using Storyvane.Store.AntiAddiction;
using Storyvane.Store.Accounts;
using Storyvane.Store.Screens;
using Storyvane.Store.Settings;
using Storyvane.Store.State;
using Storyvane.Store.Timing;

namespace Storyvane.Store.Client;

/// <summary>
/// The local store: its accounts and screens (login, real name, store menu), the per-user login state and the
/// anti-addiction module. It stands in for a store service with the same operations and result codes.
/// </summary>
/// <remarks>
/// Used on the main thread. <see cref="GetCurrentUserAsync"/> and <see cref="LoginAsync"/> complete in a later frame;
/// verdicts reach the anti-addiction callback through the frame loop. The login state is saved at every change,
/// so a later start (a new client on the same file) finds the logged-in account.
/// </remarks>
public sealed class LocalStoreClient
{
    private readonly GameEngine engine;
    private readonly LoginStateStore state;

    public LocalStoreClient(GameEngine engine, StoreSettings settings, LoginStateStore state, IStoreClock clock)
    {
        this.engine = engine;
        this.state = state;
        Settings = settings;
        LoginScreen = new LoginScreen(settings.Accounts);
        RealNameScreen = new RealNameScreen();
        Menu = new StoreMenu(this);
        AntiAddiction = new AntiAddictionModule(engine, settings.Rules, clock, state, RealNameScreen);
    }

    public StoreSettings Settings { get; }

    public LoginScreen LoginScreen { get; }

    public RealNameScreen RealNameScreen { get; }

    public StoreMenu Menu { get; }

    public AntiAddictionModule AntiAddiction { get; }

    /// <summary>The options the client was initialised with, or null before <see cref="Initialize"/>.</summary>
    public StoreClientOptions? Options { get; private set; }

    public bool IsInitialized => Options is not null;

    /// <summary>The logged-in account, or null.</summary>
    public StoreAccount? CurrentUser => state.State.CurrentUser is { } id ? Settings.FindAccount(id) : null;

    /// <summary>Sets up the anti-addiction module with the game id and the callback of every later verdict.</summary>
    public void InitializeAntiAddiction(string gameId, bool showSwitchAccount, Action<int, string> callback) =>
        AntiAddiction.Configure(gameId, showSwitchAccount, callback);

    /// <summary>Initialises the client after checking the form of its credentials.</summary>
    /// <exception cref="StoreErrorException">A credential is of a bad form; the message names it but never shows the token.</exception>
    public void Initialize(StoreClientOptions options)
    {
        if (StoreCredentialRules.Check(options.ClientId, options.ClientToken, options.ServerUrl) is { } fault)
        {
            throw new StoreErrorException(StoreErrorCodes.InvalidClientConfiguration, $"The store client configuration is invalid: {fault}.");
        }

        Options = options;
    }

    /// <summary>Completes in the next frame with the account logged in from an earlier start, or null.</summary>
    public async Task<StoreAccount?> GetCurrentUserAsync()
    {
        RequireInitialized();
        await engine.Scheduler.NextFrame();
        return CurrentUser;
    }

    /// <summary>Opens the login screen and completes with the chosen account, which stays logged in.</summary>
    /// <exception cref="StoreErrorException">The player cancelled (<see cref="StoreErrorCodes.LoginCancelled"/>), or a login is already open.</exception>
    public async Task<StoreAccount> LoginAsync()
    {
        RequireInitialized();
        if (LoginScreen.IsOpen)
        {
            throw new StoreErrorException(StoreErrorCodes.LoginInProgress, "A TapTap login is already waiting for the player.");
        }

        StoreAccount account = await LoginScreen.OpenAsync()
            ?? throw new StoreErrorException(StoreErrorCodes.LoginCancelled, "The player cancelled the TapTap login.");
        state.State.CurrentUser = account.ObjectId;
        state.Save();
        return account;
    }

    /// <summary>Starts the anti-addiction check of an account; the verdict comes to the module's callback.</summary>
    public void StartAntiAddiction(string objectId)
    {
        if (!AntiAddiction.IsConfigured)
        {
            throw new StoreErrorException(StoreErrorCodes.NotInitialized, "The anti-addiction module is not set up.");
        }

        StoreAccount account = Settings.FindAccount(objectId)
            ?? throw new StoreErrorException(StoreErrorCodes.UnknownAccount, $"No store account has the object id '{objectId}'.");
        _ = RunCheckAsync(account);
    }

    /// <summary>Logs the current account out: a later start asks for a login. Delivers verdict 1000.</summary>
    public void LogOut()
    {
        AntiAddiction.Stop();
        state.State.CurrentUser = null;
        state.Save();
        AntiAddiction.Deliver(AntiAddictionCodes.LoggedOut, "the player logged out");
    }

    /// <summary>Makes <paramref name="objectId"/> the logged-in account. Delivers verdict 1001.</summary>
    public void SwitchAccount(string objectId)
    {
        StoreAccount account = Settings.FindAccount(objectId)
            ?? throw new StoreErrorException(StoreErrorCodes.UnknownAccount, $"No store account has the object id '{objectId}'.");
        AntiAddiction.Stop();
        state.State.CurrentUser = account.ObjectId;
        state.Save();
        AntiAddiction.Deliver(AntiAddictionCodes.SwitchedAccount, "the player switched accounts");
    }

    private async Task RunCheckAsync(StoreAccount account)
    {
        try
        {
            await AntiAddiction.CheckAsync(account);
        }
        catch (Exception e)
        {
            engine.Log.Error("The anti-addiction check of '{0}' failed: {1}", account.ObjectId, e.Message);
        }
    }

    private void RequireInitialized()
    {
        if (!IsInitialized)
        {
            throw new StoreErrorException(StoreErrorCodes.NotInitialized, "The store client is not initialised.");
        }
    }
}
