#pragma warning disable CA1050 // The shell's components stand in the global namespace, as the scenes refer to them.
using System.Globalization;
using Storyvane.Engine.Scene;
using Storyvane.Story.UI;
using StoryvanePostProcess.Platform.Store;

/// <summary>
/// The start-up gate: asks once for consent to the privacy terms, sets up the store client, makes sure a TapTap
/// account is logged in, starts the anti-addiction check, and answers every verdict that stops play with a
/// Chinese message and the quit request.
/// </summary>
/// <remarks>
/// <para>The three operations run asynchronously on the main thread and return nothing; they start on the calling
/// thread and resume on the main thread after each wait. A failure inside one ends it at once and is not retried.</para>
/// <para>The gate fails closed: when it cannot do its own work (no UI manager, no privacy dialog, no store client,
/// the store client refuses its set-up, the current-user request fails, no confirmation dialog to show a verdict
/// on), it writes an English error line with the failure's text and requests application quit, so nobody plays
/// without consent, login and the anti-addiction check. Nothing is stored and nothing set up by a failed step.
/// A verdict 500 that cannot find the UI manager writes its error line and play goes on: it needs no dialog.</para>
/// </remarks>
public class TapTapInitializer : Component
{
    /// <summary>Stored preference; 1 once the player has agreed to the privacy terms.</summary>
    public const string PrivacyPreferenceKey = "agree_privacy_term";

    /// <summary>Name of the confirmation dialog that carries the privacy terms.</summary>
    public const string PrivacyUIName = "PrivacyConfirmationUI";

    /// <summary>Shown when the login fails or is cancelled.</summary>
    public const string LoginFailedMessage = "本游戏只能登录并认证实名后游玩，登录已取消，即将退出。";

    /// <summary>Verdict code of an account that may play.</summary>
    public const int PlayAllowedCode = 500;

    private bool initialized;

    [SerializeField]
    private string storeClientId = string.Empty;

    [SerializeField]
    private string storeClientToken = string.Empty;

    [SerializeField]
    private string storeServerUrl = string.Empty;

    /// <summary>The message shown for an anti-addiction verdict that stops play.</summary>
    public static string VerdictMessage(int code) => code switch
    {
        1000 => "您已登出TapTap账号，即将退出。",
        1001 => "您已切换TapTap账号，即将退出。",
        1030 => "您的TapTap账号当前无法游戏，即将退出。",
        1050 => "您已达游戏时长限制，即将退出。",
        9002 => "实名认证已取消，即将退出。",
        _ => "登陆已取消，即将退出。",
    };

    /// <summary>Sets the store credentials from the build's or the player's settings before the gate runs.</summary>
    public void ConfigureStore(string clientId, string clientToken, string serverUrl)
    {
        storeClientId = clientId;
        storeClientToken = clientToken;
        storeServerUrl = serverUrl;
    }

    /// <summary>Entry: consent, store client set-up (once per component), current-user check.</summary>
    public void Initialize() => _ = RunGuardedAsync(nameof(Initialize), InitializeAsync);

    /// <summary>Logs in with a TapTap account, then starts the anti-addiction check, or tells the player and quits.</summary>
    public void LoginTapTap() => _ = RunGuardedAsync(nameof(LoginTapTap), LoginTapTapAsync);

    /// <summary>Receives a verdict of the anti-addiction module. Every code but 500 ends the game after a message.</summary>
    public void OnAntiAddictionCallback(int code, string errorMsg) =>
        _ = RunGuardedAsync(nameof(OnAntiAddictionCallback), () => OnAntiAddictionCallbackAsync(code, errorMsg), failClosed: code != PlayAllowedCode);

    /// <summary>
    /// Runs an operation; a failure is logged and, when <paramref name="failClosed"/>, ends the game. Only a failed
    /// verdict 500 does not: play is allowed and no dialog was needed, so the error line is all it leaves.
    /// </summary>
    private async Task RunGuardedAsync(string operation, Func<Task> run, bool failClosed = true)
    {
        try
        {
            await run();
        }
        catch (Exception e)
        {
            if (failClosed)
            {
                Engine.Log.Error("TapTapInitializer.{0} failed, the game will quit: {1}", operation, e.Message);
                Engine.Application.RequestQuit();
            }
            else
            {
                Engine.Log.Error("TapTapInitializer.{0} failed: {1}", operation, e.Message);
            }
        }
    }

    private async Task InitializeAsync()
    {
        if (!initialized)
        {
            if (Engine.Preferences.GetInt(PrivacyPreferenceKey, 0) != 1)
            {
                IConfirmationDialog privacy = FindPrivacyDialog();
                bool agreed = await privacy.AskAsync(string.Empty);
                if (!agreed)
                {
                    Engine.Application.RequestQuit();
                    return;
                }

                Engine.Preferences.SetInt(PrivacyPreferenceKey, 1);
                Engine.Preferences.Save();
            }

            StoreClientConfiguration clientConfiguration = new StoreClientConfigurationBuilder()
                .WithClientId(storeClientId)
                .WithClientToken(storeClientToken)
                .WithServerUrl(storeServerUrl)
                .WithRegion(StoreRegion.China)
                .WithAntiAddiction(showSwitchAccount: true, useTapLogin: true)
                .Build();
            var antiAddictionConfiguration = new AntiAddictionConfiguration(storeClientId, ShowSwitchAccount: false);

            IStoreSdk store = FindStore();
            store.InitAntiAddiction(antiAddictionConfiguration, OnAntiAddictionCallback);
            store.Initialize(clientConfiguration);
            initialized = true;
        }

        IStoreUser? user = await FindStore().GetCurrentUserAsync();
        if (user is not null)
        {
            FindStore().StartAntiAddiction(user.ObjectId);
        }
        else
        {
            LoginTapTap();
        }
    }

    private async Task LoginTapTapAsync()
    {
        IConfirmationDialog? dialog = FindUIManager().GetUI<IConfirmationDialog>();
        try
        {
            IStoreUser user = await FindStore().LoginWithTapTapAsync();
            Engine.Log.Info("login success:{0}", user.TextForm);
            FindStore().StartAntiAddiction(user.ObjectId);
            return;
        }
        catch (StoreException e)
        {
            Engine.Log.Info("encounter exception:{0} message:{1}", e.Code, e.Message);
        }
        catch (Exception)
        {
            // Other failures write no line; the player is told and the game quits all the same.
        }

        await RequireDialog(dialog).AskAsync(LoginFailedMessage);
        Engine.Application.RequestQuit();
    }

    private async Task OnAntiAddictionCallbackAsync(int code, string errorMsg)
    {
        IConfirmationDialog? dialog = FindUIManager().GetUI<IConfirmationDialog>();
        if (code != PlayAllowedCode)
        {
            await RequireDialog(dialog).AskAsync(VerdictMessage(code));
            Engine.Application.RequestQuit();
        }

        // Formatted here and written without arguments, so braces in the store's message reach the log unchanged.
        Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "code: {0} error Message: {1}", code, errorMsg));
    }

    private IUIManager FindUIManager() =>
        Engine.Services.Get<IUIManager>() ?? throw new InvalidOperationException("no UI manager is registered with the engine");

    private IStoreSdk FindStore() =>
        Engine.Services.Get<IStoreSdk>() ?? throw new InvalidOperationException("no store client is registered with the engine");

    private IConfirmationDialog FindPrivacyDialog() => FindUIManager().GetUI(PrivacyUIName) switch
    {
        IConfirmationDialog dialog => dialog,
        null => throw new InvalidOperationException($"no UI named '{PrivacyUIName}' is registered"),
        IUserInterface other => throw new InvalidOperationException(
            $"the UI named '{PrivacyUIName}' is a {other.GetType().Name}, not a confirmation dialog"),
    };

    private static IConfirmationDialog RequireDialog(IConfirmationDialog? dialog) =>
        dialog ?? throw new InvalidOperationException("no confirmation dialog is registered to tell the player");
}
