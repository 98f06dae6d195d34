/*
 * Runs the startup shell, the store gate and the credential loader on an engine that is ticked by
 * hand, following a start from privacy consent through login to the play check. Shell tests call
 * Build, move time on with ticks, then read the log, cursor, preferences and quit count. The store
 * keeps its login in the data directory, which is how a second shell finds it. Two tests use
 * GateFixture or StoreFixture instead, to see how store errors come out.
 */
using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Engine.Logging;
using Storyvane.Game.Commands;
using Storyvane.Game.Shell;
using Storyvane.Store.Client;
using Storyvane.Story.UI;
using Storyvane.Tests.Store;
using Storyvane.Tests.TestSupport;
using StoryvanePostProcess.Platform.Store;

namespace Storyvane.Tests.Shell;

public sealed class StartupShellTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so the GUID keeps a login or play time saved by one
    /// test from being found by another.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "storyvane-shell-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineFixture f = new(1.0 / 60);
    private readonly UIManager ui = new();
    private readonly ConfirmationDialog dialog = new("ConfirmationUI");
    private readonly ConfirmationDialog privacy;

    public StartupShellTests()
    {
        privacy = new ConfirmationDialog(TapTapInitializer.PrivacyUIName)
        {
            BodyText = File.ReadAllText(Path.Combine(StoreSettingsReaderTests.ContentRoot(), "ui", "privacy_terms.txt")),
        };
        // The order matters: the gate shows its own messages in the first registered confirmation
        // dialog, so with these two swapped the quit message would open in the privacy dialog.
        ui.Register(dialog);
        ui.Register(privacy);
    }

    [Fact]
    public void Unattended_start_shows_the_privacy_dialog_logs_a_minor_in_and_quits_when_the_play_time_runs_out()
    {
        f.Engine.MakeCurrent();
        // The start time is a Friday at 20:00, when the minors' hour opens. At 600x the 1.5 s
        // login wait and 3 s of play come to 45 store minutes, so the 30 minute limit is reached
        // before 21:00 and the verdict is 1050, not 1030.
        StartupShell shell = Build("--store-unattended", "--store-account", "minor-01", "--store-clock-start", "2025-01-03T20:00:00+08:00", "--store-clock-speed", "600");
        Assert.Equal(60, f.Engine.Application.TargetFrameRate);
        Assert.Equal(0, f.Engine.Cursor.ChangeCount);

        f.Engine.Tick();
        Assert.True(privacy.IsOpen);
        privacy.Confirm();

        Assert.True(TickUntil(() => shell.Store!.LoginScreen.IsOpen, 10));
        Assert.True(TickUntil(() => shell.Store!.AntiAddiction.IsWatching, 200));
        Assert.Contains("login success:小远 (minor-01)", f.Log.Messages);
        Assert.Contains("code: 500 error Message: play allowed", f.Log.Messages);

        // 30 store minutes at 600x take 3 s of game time, after the 1.5 s the login screen stays up.
        Assert.True(TickUntil(() => dialog.IsOpen, 60 * 7));
        Assert.Equal("您已达游戏时长限制，即将退出。", dialog.Message);
        Assert.InRange(f.Engine.Time.UnscaledTime, 4.4, 4.7);
        Assert.False(f.Engine.Application.QuitRequested);

        dialog.Confirm();
        f.Engine.Tick(2);
        Assert.Equal(1, f.Engine.Application.QuitRequestCount);
        Assert.Equal("code: 1050 error Message: the daily play time of 30 minutes is used up", f.Log.Messages.Last());
        Assert.Equal(1, f.Engine.Preferences.GetInt(TapTapInitializer.PrivacyPreferenceKey));
        Assert.DoesNotContain(f.Log.Messages, m => m.Contains("JBd0Kh8oOOL8dKLzdocJ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_start_finds_the_logged_in_account_without_a_login_screen()
    {
        f.Engine.MakeCurrent();
        f.Engine.Preferences.SetInt(TapTapInitializer.PrivacyPreferenceKey, 1);
        StartupShell first = Build("--store-unattended", "--store-account", "adult-01");
        Assert.True(TickUntil(() => f.Log.Messages.Contains("code: 500 error Message: play allowed"), 200));

        var again = new EngineFixture(1.0 / 60);
        again.Engine.Preferences.SetInt(TapTapInitializer.PrivacyPreferenceKey, 1);
        // These options name no account and ask for no unattended start, so the user has to come
        // from the login that the first shell saved in the shared data directory.
        StartupShell second = StartupShell.Build(again.Engine, ui, StoreSettingsReaderTests.ContentRoot(), new StartupOptions { DataDirectory = data });
        again.Engine.Tick(5);

        Assert.False(second.Store!.LoginScreen.IsOpen);
        Assert.Equal(["code: 500 error Message: play allowed"], again.Log.Messages);
        Assert.NotSame(first.Store, second.Store);
    }

    [Fact]
    public void The_login_screen_takes_clicks_and_its_buttons_switch_the_cursor()
    {
        f.Engine.MakeCurrent();
        f.Engine.Preferences.SetInt(TapTapInitializer.PrivacyPreferenceKey, 1);
        StartupShell shell = Build();
        f.Engine.Tick(2);
        var screens = shell.Screens!;
        Assert.True(screens.Login.Screen.IsOpen);
        var screen = new Vector2(1280, 720);
        InputState input = f.Engine.Input;
        // The lambda measures text without a font, as characters times size: 5 characters at size
        // 20 are 100 wide. This pass runs before any button bounds are read, because the layout
        // depends on the screen size and the text measure.
        screens.Login.HandleInput(input, screen, (text, size) => text.Length * size);

        var adult = shell.Store!.Settings.Accounts[0];
        input.PointerPosition = screens.Login.ButtonOf(adult).Bounds.Center;
        screens.Login.HandleInput(input, screen, (text, size) => text.Length * size);
        Assert.Equal("cursor_on_button", f.Engine.Cursor.Texture?.Name);
        Assert.Equal(new Vector2(1, 1), f.Engine.Cursor.HotSpot);

        input.PressPointer(PointerButton.Left);
        screens.Login.HandleInput(input, screen, (text, size) => text.Length * size);
        // EndFrame puts the press and the release in separate frames, as in a real click.
        input.EndFrame();
        input.ReleasePointer(PointerButton.Left);
        screens.Login.HandleInput(input, screen, (text, size) => text.Length * size);
        input.EndFrame();
        f.Engine.Tick(3);

        Assert.False(screens.Login.Screen.IsOpen);
        Assert.Equal("cursor_normal", f.Engine.Cursor.Texture?.Name);
        Assert.Contains("login success:林晓 (adult-01)", f.Log.Messages);
    }

    [Fact]
    public void Bad_store_credentials_fail_closed_and_the_error_never_shows_the_token()
    {
        const string token = "short-secret-token-value";
        var gate = new GateFixture();
        gate.Agree();
        using var store = new StoreFixture();
        // The local SDK takes the place of the fixture's fake store, over a client that is not set
        // up yet, so the credentials configured on the gate are the ones its setup receives.
        gate.Engine.Engine.Services.Set<IStoreSdk>(new LocalStoreSdk(store.NewClient(setUp: false)));
        gate.Gate.ConfigureStore("abcdefghij01234567", token, "https://game.example.test");

        gate.Run(gate.Gate.Initialize);

        string error = Assert.Single(gate.ErrorLines);
        Assert.Contains("storeClientToken", error, StringComparison.Ordinal);
        Assert.DoesNotContain(token, error, StringComparison.Ordinal);
        Assert.Equal(1, gate.Quits);
        Assert.Empty(gate.InfoLines);
    }

    [Fact]
    public void Store_errors_reach_the_gate_as_store_exceptions_with_code_and_message()
    {
        using var store = new StoreFixture();
        var sdk = new LocalStoreSdk(store.Client);
        Task<IStoreUser> login = sdk.LoginWithTapTapAsync();
        store.Client.LoginScreen.Cancel();
        store.Engine.Engine.Tick();

        // The client reports a StoreErrorException, which the SDK turns into the StoreException
        // that the gate handles. The task wraps it in an AggregateException, hence InnerException.
        var error = Assert.IsType<StoreException>(login.Exception?.InnerException);
        Assert.Equal((StoreErrorCodes.LoginCancelled, "The player cancelled the TapTap login."), (error.Code, error.Message));
    }

    [Fact]
    public void Credentials_come_from_the_files_in_order_then_the_environment_and_are_never_logged()
    {
        Directory.CreateDirectory(data);
        string build = Path.Combine(data, "build.json");
        string user = Path.Combine(data, "user.json");
        string broken = Path.Combine(data, "broken.json");
        File.WriteAllText(build, "{ \"storeClientId\": \"buildid\", \"storeClientToken\": \"buildtoken\", \"storeServerUrl\": \"https://build\" }");
        File.WriteAllText(user, "{ \"storeClientToken\": \"usertoken\" }");
        File.WriteAllText(broken, "{ \"storeClientId\": ");
        var env = new Dictionary<string, string> { [StoreCredentialsLoader.ServerUrlVariable] = "https://env" };

        // Files are merged key by key with the later one winning, and the environment wins over
        // the files. The id is found just in build.json, the token there is replaced by the one in
        // user.json, and the server URL gives way to the variable.
        StoreCredentials credentials = StoreCredentialsLoader.Load([build, broken, user, Path.Combine(data, "missing.json")], n => env.GetValueOrDefault(n), f.Engine.Log);

        Assert.Equal(("buildid", "usertoken", "https://env"), (credentials.ClientId, credentials.ClientToken, credentials.ServerUrl));
        // The cut-off JSON is skipped with a warning that names its path, while the missing file
        // passes without one.
        string warning = Assert.Single(f.Log.Lines, l => l.Level == LogLevel.Warning).Message;
        Assert.Contains(broken, warning, StringComparison.Ordinal);
        Assert.DoesNotContain("usertoken", credentials.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_development_credentials_are_of_a_valid_form()
    {
        // The environment lookup returns null for any name, so variables set on the machine cannot
        // hide a bad value in the shipped file.
        StoreCredentials credentials = StoreCredentialsLoader.Load(
            [Path.Combine(StoreSettingsReaderTests.ContentRoot(), "store", StoreCredentialsLoader.FileName)], _ => null, f.Engine.Log);

        Assert.Null(StoreCredentialRules.Check(credentials.ClientId, credentials.ClientToken, credentials.ServerUrl));
    }

    public void Dispose()
    {
        // A test that saves nothing leaves no directory, and Directory.Delete throws on a missing
        // path.
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private StartupShell Build(params string[] args) =>
        StartupShell.Build(f.Engine, ui, StoreSettingsReaderTests.ContentRoot(), PlayOptions.Parse(args).Store with { DataDirectory = data });

    /// <summary>
    /// The condition is checked before each tick and once more after the last, so one that already
    /// holds costs no frame. A limit of 10 means at most 10 ticks and 11 checks.
    /// </summary>
    private bool TickUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            f.Engine.Tick();
        }

        return condition();
    }
}
