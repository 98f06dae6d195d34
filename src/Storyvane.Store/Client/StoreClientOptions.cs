namespace Storyvane.Store.Client;

/// <summary>What the local store client is initialised with.</summary>
/// <remarks><see cref="ToString"/> never shows the token.</remarks>
public sealed class StoreClientOptions(string clientId, string clientToken, string serverUrl, bool regionChina)
{
    public string ClientId { get; } = clientId;

    /// <summary>The client token: a secret, checked for form but never shown or logged.</summary>
    public string ClientToken { get; } = clientToken;

    public string ServerUrl { get; } = serverUrl;

    /// <summary>Whether the mainland China rules (real name, minors' limits) apply.</summary>
    public bool RegionChina { get; } = regionChina;

    public override string ToString() => $"client {ClientId}, server {ServerUrl}, China {RegionChina}";
}
