using Storyvane.Engine;
using Storyvane.Engine.Scene;
using Storyvane.Engine.Storage;
using Storyvane.Game.Play;
using Storyvane.Game.Shell.Views;
using Storyvane.Store.Client;
using Storyvane.Store.Settings;
using Storyvane.Store.State;
using Storyvane.Store.Timing;
using Storyvane.Store.Unattended;
using Storyvane.Story.UI;
using StoryvanePostProcess.Platform.Store;

namespace Storyvane.Game.Shell;

/// <summary>
/// The start-up scene of the game: the display set-up, the cursor, the local store client and the start-up gate,
/// whose <see cref="TapTapInitializer.Initialize"/> runs once on the main thread.
/// </summary>
/// <remarks>
/// <para>Call <see cref="Build"/> once, on the main thread, after the UI manager has registered its UIs (the generic
/// confirmation dialog first, then "PrivacyConfirmationUI"). The gate's first step runs in the next frame's pump.</para>
/// <para>Store credentials come from <see cref="StoreCredentialsLoader"/>, the store's accounts and rules from
/// content/store/store-settings.json. When the store cannot be set up (a bad settings file), the error is logged
/// and no store is registered: the gate then fails closed and the game quits.</para>
/// </remarks>
public sealed class StartupShell
{
    public const string SettingsFileName = "store-settings.json";

    /// <summary>Told to the player when the local store cannot be set up (its settings are bad).</summary>
    public const string StoreMissingMessage = "游戏的 TapTap 设置有误，无法启动，即将退出。请重新安装游戏或联系开发者。";

    /// <summary>Told to the player when the gate fails in a way it does not tell the player itself.</summary>
    public const string GateFailedMessage = "游戏无法完成启动检查，即将退出。";

    private StartupShell(GameObject root, TapTapInitializer gate, GraphicHelper graphic, CursorManager cursor, LocalStoreClient? store, PlayPermission permission)
    {
        Root = root;
        Permission = permission;
        Gate = gate;
        Graphic = graphic;
        Cursor = cursor;
        Store = store;
        if (store is not null)
        {
            Screens = new StoreScreensView(store, cursor.OnButtonCursorEnter, cursor.OnButtonCursorExit);
        }
    }

    /// <summary>The gate's go: the story starts when it completes.</summary>
    public PlayPermission Permission { get; }

    /// <summary>The start-up scene's object holding the shell's components.</summary>
    public GameObject Root { get; }

    public TapTapInitializer Gate { get; }

    public GraphicHelper Graphic { get; }

    public CursorManager Cursor { get; }

    /// <summary>The local store, or null when it could not be set up.</summary>
    public LocalStoreClient? Store { get; }

    /// <summary>The store's screens for the window host to route input to and draw, or null without a store.</summary>
    internal StoreScreensView? Screens { get; }

    /// <summary>Builds the start-up scene and queues the gate's <see cref="TapTapInitializer.Initialize"/> for the main thread.</summary>
    /// <param name="engine">The game engine; its services receive the UI manager (unless one is set) and the store.</param>
    /// <param name="uiManager">The story engine's started UI manager.</param>
    /// <param name="contentRoot">The content folder (store/, cursors/).</param>
    /// <param name="options">The shell's options, with the run's data folder (the per-user folder when null).</param>
    public static StartupShell Build(GameEngine engine, IUIManager uiManager, string contentRoot, StartupOptions options)
    {
        if (engine.Services.Get<IUIManager>() is null)
        {
            engine.Services.Set(uiManager);
        }

        string dataDirectory = options.DataDirectory is { } data ? Path.GetFullPath(data) : UserData.Directory;
        var permission = new PlayPermission();
        LocalStoreClient? store = CreateStore(engine, contentRoot, dataDirectory, options, out string? storeFailure);
        if (store is not null)
        {
            engine.Services.Set(store);
            engine.Services.Set<IStoreSdk>(new PlayPermissionAdapter(new LocalStoreSdk(store), permission));
        }
        else
        {
            permission.Refuse(new PlayRefusal($"the local store could not be set up: {storeFailure}", StoreMissingMessage));
        }

        permission.RefuseOnQuit(engine);

        StoreCredentials credentials = StoreCredentialsLoader.Load(contentRoot, dataDirectory, engine.Log);
        CursorImages? cursors = null;
        try
        {
            cursors = CursorImages.Load(contentRoot);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            engine.Log.Error("The cursor images could not be loaded; the default cursor stays: {0}", e.Message);
        }

        GameObject root = engine.Scene.CreateObject("Startup");
        var graphic = root.AddComponent<GraphicHelper>();
        var cursor = (CursorManager)root.AddComponent(typeof(CursorManager), c =>
        {
            if (cursors is not null)
            {
                var manager = (CursorManager)c;
                manager.cursor_normal = cursors.Normal;
                manager.normalCursorHotSpot = cursors.NormalHotSpot;
                manager.cursor_OnButton = cursors.OnButton;
                manager.onButtonCursorHotSpot = cursors.OnButtonHotSpot;
            }
        });
        var gate = (TapTapInitializer)root.AddComponent(
            typeof(TapTapInitializer),
            c => ((TapTapInitializer)c).ConfigureStore(credentials.ClientId, credentials.ClientToken, credentials.ServerUrl));
        engine.Scheduler.Post(gate.Initialize);
        return new StartupShell(root, gate, graphic, cursor, store, permission);
    }

    private static LocalStoreClient? CreateStore(GameEngine engine, string contentRoot, string dataDirectory, StartupOptions options, out string? failure)
    {
        failure = null;
        string path = Path.Combine(contentRoot, "store", SettingsFileName);
        StoreSettings settings;
        try
        {
            settings = StoreSettingsReader.Load(path);
            if (options.Account is { } account && settings.FindAccount(account) is null)
            {
                throw new StoreSettingsException($"--store-account: no account in '{path}' has the object id '{account}'.");
            }
        }
        catch (StoreSettingsException e)
        {
            engine.Log.Error("The local store could not be set up: {0}", e.Message);
            failure = e.Message;
            return null;
        }

        UnattendedOptions unattended = settings.Unattended with
        {
            Enabled = settings.Unattended.Enabled || options.Unattended,
            Account = options.Account ?? settings.Unattended.Account,
            CancelLogin = settings.Unattended.CancelLogin || options.CancelLogin,
            CompleteRealName = settings.Unattended.CompleteRealName && !options.CancelRealName,
            ClockStart = options.ClockStart ?? settings.Unattended.ClockStart,
            ClockOffset = options.ClockOffsetMinutes is { } minutes ? TimeSpan.FromMinutes(minutes) : settings.Unattended.ClockOffset,
            ClockSpeed = options.ClockSpeed ?? settings.Unattended.ClockSpeed,
        };
        // The settings' clock is for unattended runs; an attended run keeps the machine's time unless the command line sets it.
        bool fromSettings = unattended.Enabled;
        DateTimeOffset start = (options.ClockStart ?? (fromSettings ? settings.Unattended.ClockStart : null) ?? DateTimeOffset.Now)
            + (options.ClockOffsetMinutes is { } offset ? TimeSpan.FromMinutes(offset) : fromSettings ? settings.Unattended.ClockOffset : TimeSpan.Zero);
        var clock = new EngineStoreClock(engine, start, options.ClockSpeed ?? (fromSettings ? settings.Unattended.ClockSpeed : 1));
        string statePath = Path.Combine(dataDirectory, "store", "login-state.json");
        var client = new LocalStoreClient(engine, settings with { Unattended = unattended }, new LoginStateStore(statePath, engine.Log), clock);
        if (unattended.Enabled)
        {
            UnattendedDriver.Start(engine, client, unattended);
        }

        return client;
    }
}
