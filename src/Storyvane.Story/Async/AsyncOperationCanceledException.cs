/*
 * Derives from OperationCanceledException so that handlers for that type catch it and an async
 * method it escapes from ends as cancelled, not faulted; OperationToken throws it.
 */
namespace Storyvane.Story.Async;

/// <summary>The operation-cancelled failure: the operation's token was cancelled.</summary>
public sealed class AsyncOperationCanceledException : OperationCanceledException
{
    public AsyncOperationCanceledException()
        : base("The operation was cancelled.")
    {
    }

    public AsyncOperationCanceledException(string message)
        : base(message)
    {
    }

    public AsyncOperationCanceledException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
