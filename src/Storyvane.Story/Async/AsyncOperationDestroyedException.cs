namespace Storyvane.Story.Async;

/// <summary>The operation-destroyed failure: the object an operation worked on no longer exists.</summary>
public sealed class AsyncOperationDestroyedException : Exception
{
    public AsyncOperationDestroyedException()
        : base("The object the operation worked on was destroyed.")
    {
    }

    public AsyncOperationDestroyedException(string message)
        : base(message)
    {
    }

    public AsyncOperationDestroyedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
