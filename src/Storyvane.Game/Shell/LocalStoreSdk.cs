using Storyvane.Store.Client;
using StoryvanePostProcess.Platform.Store;

namespace Storyvane.Game.Shell;

/// <summary>
/// Implements the gate's store contracts on the local store client: maps the configurations, wraps accounts as
/// users and turns the store's own errors into <see cref="StoreException"/>s with the same code and message.
/// </summary>
/// <remarks>
/// The adapter lives in the game, which knows both sides, so that the store client stays independent of the game
/// layer's contracts and the game layer of the store's implementation.
/// </remarks>
public sealed class LocalStoreSdk(LocalStoreClient client) : IStoreSdk
{
    public LocalStoreClient Client { get; } = client;

    public void InitAntiAddiction(AntiAddictionConfiguration configuration, AntiAddictionCallback callback) =>
        Client.InitializeAntiAddiction(configuration.GameId, configuration.ShowSwitchAccount, (code, message) => callback(code, message));

    public void Initialize(StoreClientConfiguration configuration) => Translate(() => Client.Initialize(new StoreClientOptions(
        configuration.ClientId,
        configuration.ClientToken,
        configuration.ServerUrl,
        configuration.Region == StoreRegion.China)));

    public async Task<IStoreUser?> GetCurrentUserAsync()
    {
        try
        {
            return await Client.GetCurrentUserAsync() is { } account ? new LocalStoreUser(account) : null;
        }
        catch (StoreErrorException e)
        {
            throw new StoreException(e.Code, e.Message, e);
        }
    }

    public async Task<IStoreUser> LoginWithTapTapAsync()
    {
        try
        {
            return new LocalStoreUser(await Client.LoginAsync());
        }
        catch (StoreErrorException e)
        {
            throw new StoreException(e.Code, e.Message, e);
        }
    }

    public void StartAntiAddiction(string objectId) => Translate(() => Client.StartAntiAddiction(objectId));

    private static void Translate(Action action)
    {
        try
        {
            action();
        }
        catch (StoreErrorException e)
        {
            throw new StoreException(e.Code, e.Message, e);
        }
    }
}
