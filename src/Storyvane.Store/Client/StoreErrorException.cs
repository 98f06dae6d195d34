namespace Storyvane.Store.Client;

/// <summary>A failure of the local store, with one of the <see cref="StoreErrorCodes"/> and an English message.</summary>
public sealed class StoreErrorException : Exception
{
    public StoreErrorException()
    {
    }

    public StoreErrorException(string message)
        : base(message)
    {
    }

    public StoreErrorException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public StoreErrorException(int code, string message)
        : base(message) => Code = code;

    public int Code { get; }
}
