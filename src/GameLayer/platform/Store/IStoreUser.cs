namespace StoryvanePostProcess.Platform.Store;

/// <summary>A store account as the game sees it.</summary>
public interface IStoreUser
{
    /// <summary>The account's object id, by which the anti-addiction module checks it.</summary>
    string ObjectId { get; }

    /// <summary>The account's text form for logs: a nickname and the object id, never a token or a secret.</summary>
    string TextForm { get; }
}
