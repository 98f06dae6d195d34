namespace Storyvane.Engine.Threading;

/// <summary>
/// Sends <c>await</c> continuations to the game's main thread: every post is queued on the
/// <see cref="MainThreadScheduler"/> and run by the frame loop.
/// </summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    private readonly MainThreadScheduler scheduler;

    internal MainThreadSynchronizationContext(MainThreadScheduler scheduler) => this.scheduler = scheduler;

    /// <summary>The scheduler this context posts to.</summary>
    public MainThreadScheduler Scheduler => scheduler;

    /// <summary>The scheduler of the main thread's context, when the calling code runs under it; else null.</summary>
    public static MainThreadScheduler? CurrentScheduler => (Current as MainThreadSynchronizationContext)?.scheduler;

    public override void Post(SendOrPostCallback d, object? state) => scheduler.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Current == this)
        {
            d(state);
            return;
        }

        throw new InvalidOperationException("Blocking sends to the main thread are not supported; post instead.");
    }

    public override SynchronizationContext CreateCopy() => this;
}
