namespace Storyvane.Story.Async;

/// <summary>Helpers for the story engine's asynchronous operations.</summary>
public static class AsyncOperations
{
    /// <summary>
    /// Waits for every operation: finishes when all have finished (at once for none or when all already finished),
    /// and fails, after all have finished, with the failure of one of the failed ones.
    /// </summary>
    public static Task WhenAll(IReadOnlyList<Task> operations) => operations.Count == 0 ? Task.CompletedTask : Task.WhenAll(operations);
}
