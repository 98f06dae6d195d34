namespace Storyvane.Store.Client;

/// <summary>
/// The form of the store credentials: a client id of 18 lower-case ASCII letters and digits, a token of 40 ASCII
/// letters and digits, and an https server address. Errors name the setting and what is wrong, never the token.
/// </summary>
public static class StoreCredentialRules
{
    public const int ClientIdLength = 18;
    public const int ClientTokenLength = 40;

    /// <summary>Returns null when the options are of a valid form, else an English description of every fault.</summary>
    public static string? Check(string clientId, string clientToken, string serverUrl)
    {
        var faults = new List<string>();
        if (clientId.Length != ClientIdLength || !clientId.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9')))
        {
            faults.Add($"storeClientId must be {ClientIdLength} lower-case ASCII letters and digits (it has {clientId.Length} characters)");
        }

        if (clientToken.Length != ClientTokenLength || !clientToken.All(char.IsAsciiLetterOrDigit))
        {
            // The token is a secret: only its length is reported.
            faults.Add($"storeClientToken must be {ClientTokenLength} ASCII letters and digits (it has {clientToken.Length} characters)");
        }

        if (!Uri.TryCreate(serverUrl, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host))
        {
            // Nothing of the value is printed: a secret pasted into the wrong setting must not reach the log.
            string found = uri is null ? "it is not an absolute address" : uri.Scheme != Uri.UriSchemeHttps ? "it does not start with https://" : "it has no host";
            faults.Add($"storeServerUrl must be an absolute https address ({found})");
        }

        return faults.Count == 0 ? null : string.Join("; ", faults);
    }
}
