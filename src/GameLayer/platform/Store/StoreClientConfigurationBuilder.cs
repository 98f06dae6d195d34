namespace StoryvanePostProcess.Platform.Store;

/// <summary>Builds a <see cref="StoreClientConfiguration"/>; values not set stay empty, region China, options off.</summary>
/// <remarks>The builder only gathers values; the store client checks their form when it is initialised.</remarks>
public sealed class StoreClientConfigurationBuilder
{
    private string clientId = string.Empty;
    private string clientToken = string.Empty;
    private string serverUrl = string.Empty;
    private StoreRegion region = StoreRegion.China;
    private bool showSwitchAccount;
    private bool useTapLogin;

    public StoreClientConfigurationBuilder WithClientId(string value)
    {
        clientId = value;
        return this;
    }

    public StoreClientConfigurationBuilder WithClientToken(string value)
    {
        clientToken = value;
        return this;
    }

    public StoreClientConfigurationBuilder WithServerUrl(string value)
    {
        serverUrl = value;
        return this;
    }

    public StoreClientConfigurationBuilder WithRegion(StoreRegion value)
    {
        region = value;
        return this;
    }

    /// <summary>Sets the two anti-addiction options of the client.</summary>
    public StoreClientConfigurationBuilder WithAntiAddiction(bool showSwitchAccount, bool useTapLogin)
    {
        this.showSwitchAccount = showSwitchAccount;
        this.useTapLogin = useTapLogin;
        return this;
    }

    public StoreClientConfiguration Build() =>
        new(clientId, clientToken, serverUrl, region, showSwitchAccount, useTapLogin);
}
