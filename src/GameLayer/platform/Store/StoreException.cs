namespace StoryvanePostProcess.Platform.Store;

/// <summary>A failure raised by the store client itself, with the store's numeric code and message.</summary>
public sealed class StoreException : Exception
{
    public StoreException()
    {
    }

    public StoreException(string message)
        : base(message)
    {
    }

    public StoreException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public StoreException(int code, string message, Exception? innerException = null)
        : base(message, innerException) => Code = code;

    /// <summary>The store's numeric error code.</summary>
    public int Code { get; }
}
