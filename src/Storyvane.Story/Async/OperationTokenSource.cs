namespace Storyvane.Story.Async;

/// <summary>Makes <see cref="OperationToken"/>s and raises their signals. Signals, once raised, stay raised.</summary>
public sealed class OperationTokenSource
{
    public OperationToken Token => new(this);

    public bool IsCancellationRequested { get; private set; }

    public bool IsCompletionRequested { get; private set; }

    /// <summary>Asks every operation carrying the token to stop where it stands and fail.</summary>
    public void Cancel() => IsCancellationRequested = true;

    /// <summary>Asks every operation carrying the token to jump to its end and finish normally.</summary>
    public void RequestCompletion() => IsCompletionRequested = true;
}
