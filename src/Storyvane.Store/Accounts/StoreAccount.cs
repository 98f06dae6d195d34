namespace Storyvane.Store.Accounts;

/// <summary>A local test account of the store.</summary>
/// <param name="ObjectId">The account's object id (letters, digits, '-' and '_').</param>
/// <param name="Nickname">The name shown on the login screen.</param>
/// <param name="Kind">The account's kind before any verification on this machine.</param>
/// <param name="VerifiesAs">What an unverified account becomes once its real-name verification is completed.</param>
public sealed record StoreAccount(string ObjectId, string Nickname, StoreAccountKind Kind, StoreAccountKind VerifiesAs)
{
    /// <summary>The account's text form for logs: the nickname and the object id.</summary>
    public override string ToString() => $"{Nickname} ({ObjectId})";
}
