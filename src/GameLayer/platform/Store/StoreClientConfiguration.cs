namespace StoryvanePostProcess.Platform.Store;

/// <summary>
/// The settings a store client is initialised with: the game's credentials, its cloud endpoint, the region and
/// the anti-addiction options. Built with <see cref="StoreClientConfigurationBuilder"/>.
/// </summary>
/// <remarks><see cref="ToString"/> never shows the client token.</remarks>
public sealed class StoreClientConfiguration
{
    internal StoreClientConfiguration(
        string clientId,
        string clientToken,
        string serverUrl,
        StoreRegion region,
        bool antiAddictionShowSwitchAccount,
        bool antiAddictionUseTapLogin)
    {
        ClientId = clientId;
        ClientToken = clientToken;
        ServerUrl = serverUrl;
        Region = region;
        AntiAddictionShowSwitchAccount = antiAddictionShowSwitchAccount;
        AntiAddictionUseTapLogin = antiAddictionUseTapLogin;
    }

    /// <summary>The game's client id issued by the store (18 lower-case ASCII letters and digits).</summary>
    public string ClientId { get; }

    /// <summary>The client token issued with the id (40 ASCII letters and digits). A secret: never logged.</summary>
    public string ClientToken { get; }

    /// <summary>The HTTPS address of the game's cloud endpoint.</summary>
    public string ServerUrl { get; }

    public StoreRegion Region { get; }

    /// <summary>Whether the anti-addiction screens offer the player to switch accounts.</summary>
    public bool AntiAddictionShowSwitchAccount { get; }

    /// <summary>Whether the anti-addiction module identifies the player through the TapTap login.</summary>
    public bool AntiAddictionUseTapLogin { get; }

    public override string ToString() =>
        $"client {ClientId}, server {ServerUrl}, region {Region}, switch account {AntiAddictionShowSwitchAccount}, TapTap login {AntiAddictionUseTapLogin}";
}
