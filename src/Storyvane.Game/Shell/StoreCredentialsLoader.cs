using System.Text.Json;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Storage;

namespace Storyvane.Game.Shell;

/// <summary>
/// Gathers the store credentials: the build's file content/store/store-client.json, then the player's
/// store-client.json in the data folder, then the environment variables STORYVANE_STORE_CLIENT_ID,
/// STORYVANE_STORE_CLIENT_TOKEN and STORYVANE_STORE_SERVER_URL; each later source overrides single values.
/// </summary>
/// <remarks>
/// A file holds an object with the strings "storeClientId", "storeClientToken" and "storeServerUrl" (each
/// optional). An unreadable file is skipped with a warning naming it. The token is never logged.
/// </remarks>
public static class StoreCredentialsLoader
{
    public const string FileName = "store-client.json";
    public const string ClientIdVariable = "STORYVANE_STORE_CLIENT_ID";
    public const string ClientTokenVariable = "STORYVANE_STORE_CLIENT_TOKEN";
    public const string ServerUrlVariable = "STORYVANE_STORE_SERVER_URL";

    /// <summary>Reads the build's file, then the player's in <paramref name="dataDirectory"/>, then the environment.</summary>
    public static StoreCredentials Load(string contentRoot, string dataDirectory, GameLog log) => Load(
        [Path.Combine(contentRoot, "store", FileName), Path.Combine(dataDirectory, FileName)],
        Environment.GetEnvironmentVariable,
        log);

    /// <summary>Reads <paramref name="files"/> in order, then the variables from <paramref name="environment"/>.</summary>
    public static StoreCredentials Load(IEnumerable<string> files, Func<string, string?> environment, GameLog log)
    {
        string clientId = string.Empty;
        string clientToken = string.Empty;
        string serverUrl = string.Empty;
        var sources = new List<string>();
        foreach (string file in files)
        {
            if (!File.Exists(file))
            {
                continue;
            }

            try
            {
                using JsonDocument document = JsonDocument.Parse(LimitedFile.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    throw new JsonException("the top level is not an object");
                }

                clientId = Read(document.RootElement, "storeClientId", file) ?? clientId;
                clientToken = Read(document.RootElement, "storeClientToken", file) ?? clientToken;
                serverUrl = Read(document.RootElement, "storeServerUrl", file) ?? serverUrl;
                sources.Add(file);
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                log.Warning("Store credentials file '{0}' could not be read and is skipped: {1}", file, e.Message);
            }
        }

        (string Variable, Action<string> Set)[] variables =
        [
            (ClientIdVariable, v => clientId = v),
            (ClientTokenVariable, v => clientToken = v),
            (ServerUrlVariable, v => serverUrl = v),
        ];
        foreach ((string variable, Action<string> set) in variables)
        {
            if (environment(variable) is { Length: > 0 } value)
            {
                set(value.Trim());
                sources.Add(variable);
            }
        }

        return new StoreCredentials(clientId, clientToken, serverUrl, sources.Count == 0 ? "nowhere" : string.Join(", ", sources));
    }

    private static string? Read(JsonElement root, string name, string file)
    {
        if (!root.TryGetProperty(name, out JsonElement value))
        {
            return null;
        }

        return value.ValueKind == JsonValueKind.String
            ? value.GetString()!.Trim()
            : throw new InvalidOperationException($"'{name}' in '{file}' is not a text");
    }
}
