namespace Storyvane.Story.Async;

/// <summary>
/// Carried by every asynchronous story operation: a cancellation signal and a completion signal, raised by the
/// <see cref="OperationTokenSource"/> that made it. The default token (<see cref="Empty"/>) never raises either.
/// </summary>
public readonly struct OperationToken : IEquatable<OperationToken>
{
    private readonly OperationTokenSource? source;

    internal OperationToken(OperationTokenSource source) => this.source = source;

    /// <summary>The token whose signals are never raised.</summary>
    public static OperationToken Empty => default;

    /// <summary>True when cancellation was requested.</summary>
    public bool IsCancellationRequested => source?.IsCancellationRequested ?? false;

    /// <summary>True when completion was requested and cancellation was not.</summary>
    public bool IsCompletionRequested => source is { IsCompletionRequested: true, IsCancellationRequested: false };

    /// <summary>Throws the operation-cancelled failure when cancellation was requested.</summary>
    public void ThrowIfCancellationRequested()
    {
        if (IsCancellationRequested)
        {
            throw new AsyncOperationCanceledException();
        }
    }

    public bool Equals(OperationToken other) => ReferenceEquals(source, other.source);

    public override bool Equals(object? obj) => obj is OperationToken other && Equals(other);

    public override int GetHashCode() => source?.GetHashCode() ?? 0;

    public static bool operator ==(OperationToken left, OperationToken right) => left.Equals(right);

    public static bool operator !=(OperationToken left, OperationToken right) => !left.Equals(right);
}
