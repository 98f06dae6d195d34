using StoryvanePostProcess.Platform.Store;

namespace Storyvane.Game.Shell;

/// <summary>
/// Stands between the start-up gate and a store client and tells <see cref="PlayPermission"/> what it sees: the
/// first verdict 500 allows play; any other verdict, a store set-up the store refuses, a current-user request or a
/// login that fails refuses it. Every call and result passes through unchanged.
/// </summary>
public sealed class PlayPermissionAdapter(IStoreSdk inner, PlayPermission permission) : IStoreSdk
{
    /// <summary>Told to the player when the store refuses the game's credentials (the gate only logs it).</summary>
    public const string CredentialsMessage = "游戏的 TapTap 设置有误，无法登录，即将退出。请重新安装游戏或联系开发者。";

    /// <summary>Told to the player when the store cannot be reached for the logged-in account.</summary>
    public const string StoreFailedMessage = "暂时无法连接 TapTap，即将退出。请稍后再试。";

    public IStoreSdk Inner { get; } = inner;

    public void InitAntiAddiction(AntiAddictionConfiguration configuration, AntiAddictionCallback callback) =>
        Inner.InitAntiAddiction(configuration, (code, message) =>
        {
            if (code == TapTapInitializer.PlayAllowedCode)
            {
                permission.Allow();
            }
            else
            {
                permission.Refuse(new PlayRefusal($"verdict {code}: {message}"));
            }

            callback(code, message);
        });

    public void Initialize(StoreClientConfiguration configuration)
    {
        try
        {
            Inner.Initialize(configuration);
        }
        catch (Exception e)
        {
            permission.Refuse(new PlayRefusal($"the store refused the game's credentials: {e.Message}", CredentialsMessage));
            throw;
        }
    }

    public async Task<IStoreUser?> GetCurrentUserAsync()
    {
        try
        {
            return await Inner.GetCurrentUserAsync();
        }
        catch (Exception e)
        {
            permission.Refuse(new PlayRefusal($"the store's current-user request failed: {e.Message}", StoreFailedMessage));
            throw;
        }
    }

    public async Task<IStoreUser> LoginWithTapTapAsync()
    {
        try
        {
            return await Inner.LoginWithTapTapAsync();
        }
        catch (Exception e)
        {
            string code = e is StoreException store ? $" (code {store.Code})" : string.Empty;
            permission.Refuse(new PlayRefusal($"the login failed{code}: {e.Message}"));
            throw;
        }
    }

    public void StartAntiAddiction(string objectId) => Inner.StartAntiAddiction(objectId);
}
