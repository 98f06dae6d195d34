namespace StoryvanePostProcess.Platform.Store;

/// <summary>The store region a client is configured for; it selects the store's service and account rules.</summary>
public enum StoreRegion
{
    /// <summary>Mainland China: real-name verification and the minors' play-time rules apply.</summary>
    China = 0,

    /// <summary>Every other region.</summary>
    Global = 1,
}
