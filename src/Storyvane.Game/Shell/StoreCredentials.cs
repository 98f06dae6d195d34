namespace Storyvane.Game.Shell;

/// <summary>The store credentials of the build: client id, client token and server address.</summary>
/// <remarks><see cref="ToString"/> never shows the token.</remarks>
public sealed class StoreCredentials(string clientId, string clientToken, string serverUrl, string source)
{
    public string ClientId { get; } = clientId;

    public string ClientToken { get; } = clientToken;

    public string ServerUrl { get; } = serverUrl;

    /// <summary>Where the values came from (files and environment variables), for diagnosis.</summary>
    public string Source { get; } = source;

    public override string ToString() => $"client {ClientId}, server {ServerUrl} (from {Source})";
}
