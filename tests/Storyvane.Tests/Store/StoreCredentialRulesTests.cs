/*
 * Pins down the accepted form of the client id, client token and server address, first through
 * LocalStoreClient.Initialize and then through StoreCredentialRules.Check directly. The rows start
 * from three sound values and spoil one, so the message can be checked for that setting's name.
 * Rejection must also leave the client uninitialised and keep the token's text out of messages.
 */
using Storyvane.Store.Client;

namespace Storyvane.Tests.Store;

public sealed class StoreCredentialRulesTests
{
    /// <summary>
    /// 18 lower-case letters and digits. The faulty rows have 17 or 19 characters, capitals, or a
    /// hyphen in the last place.
    /// </summary>
    private const string Id = "abcdefghij01234567";
    /// <summary>
    /// 40 letters and digits. The faulty rows have 39 characters, or 40 ending in "_" or "é"; the
    /// last is a letter in Unicode but not in ASCII.
    /// </summary>
    private const string Token = "AbCdEfGhIj0123456789KlMnOpQrSt0123456789";
    private const string Url = "https://game.example.test";

    [Theory]
    [InlineData(Id, Token, Url, null)]
    [InlineData("ABCDEFGHIJ01234567", Token, Url, "storeClientId")]
    [InlineData("abcdefghij0123456", Token, Url, "storeClientId")]
    [InlineData("abcdefghij01234567x", Token, Url, "storeClientId")]
    [InlineData("abcdefghij0123456-", Token, Url, "storeClientId")]
    [InlineData(Id, "AbCdEfGhIj0123456789KlMnOpQrSt012345678", Url, "storeClientToken")]
    [InlineData(Id, "AbCdEfGhIj0123456789KlMnOpQrSt012345678_", Url, "storeClientToken")]
    [InlineData(Id, "AbCdEfGhIj0123456789KlMnOpQrSt012345678é", Url, "storeClientToken")]
    [InlineData(Id, Token, "http://game.example.test", "storeServerUrl")]
    [InlineData(Id, Token, "game.example.test", "storeServerUrl")]
    [InlineData(Id, Token, "", "storeServerUrl")]
    public void The_credentials_form_is_checked_at_initialisation_and_the_error_never_shows_the_token(string id, string token, string url, string? faulty)
    {
        using var f = new StoreFixture();
        // With setUp left on, NewClient would already have initialised the client with sound
        // options.
        LocalStoreClient client = f.NewClient(setUp: false);
        var options = new StoreClientOptions(id, token, url, true);

        if (faulty is null)
        {
            client.Initialize(options);
            Assert.True(client.IsInitialized);
            return;
        }

        StoreErrorException error = Assert.Throws<StoreErrorException>(() => client.Initialize(options));
        Assert.Equal(StoreErrorCodes.InvalidClientConfiguration, error.Code);
        Assert.Contains(faulty, error.Message, StringComparison.Ordinal);
        // The first 20 characters are the same in the faulty token rows too, so a shortened or
        // partly masked token would also be caught.
        Assert.DoesNotContain(token[..20], error.Message, StringComparison.Ordinal);
        Assert.DoesNotContain(token[..20], options.ToString(), StringComparison.Ordinal);
        Assert.False(client.IsInitialized);
    }

    [Theory]
    [InlineData(Token + ":" + Token)]
    [InlineData(Token + ":x")]
    [InlineData("https:" + Token)]
    [InlineData(Token)]
    public void A_token_pasted_into_the_server_address_never_reaches_the_message(string url)
    {
        string? faults = StoreCredentialRules.Check(Id, Token, url);

        Assert.NotNull(faults);
        Assert.Contains("storeServerUrl", faults, StringComparison.Ordinal);
        // URI parsing can lower-case a scheme or host, and the rows put the token in those places,
        // so the comparison ignores case. Eight characters are enough to catch a fragment.
        Assert.DoesNotContain(Token[..8], faults, StringComparison.OrdinalIgnoreCase);
    }
}
