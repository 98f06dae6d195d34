using System.Collections.Concurrent;

namespace Storyvane.Engine.Threading;

/// <summary>
/// Runs the main thread's deferred work, pumped by the frame loop once per frame: first the frame
/// callbacks (tween steps), then the continuations posted to <see cref="MainThreadSynchronizationContext"/>.
/// </summary>
/// <remarks>
/// A callback added during a frame first runs on the next frame. Posts may come from any thread
/// (they are queued without locks); everything they run, runs on the main thread.
/// Continuations posted while the queue is being pumped run in the same pump, so a chain of awaits
/// that completes in one frame resumes its callers in that frame too.
/// </remarks>
public sealed class MainThreadScheduler
{
    /// <summary>Safety limit of continuations run in one pump; the rest wait for the next frame.</summary>
    public const int MaxContinuationsPerFrame = 100_000;

    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> posted = new();
    private readonly List<IFrameCallback> callbacks = [];
    private readonly List<IFrameCallback> added = [];
    private List<TaskCompletionSource>? nextFrameWaiters;
    private List<TaskCompletionSource>? pendingFrameWaiters;

    public MainThreadScheduler() => Context = new MainThreadSynchronizationContext(this);

    public MainThreadSynchronizationContext Context { get; }

    /// <summary>Number of frame callbacks that will run on the next frame.</summary>
    public int FrameCallbackCount => callbacks.Count + added.Count;

    /// <summary>Queues a continuation for the main thread. Safe from any thread.</summary>
    public void Post(SendOrPostCallback callback, object? state) => posted.Enqueue((callback, state));

    /// <summary>Queues an action for the main thread. Safe from any thread.</summary>
    public void Post(Action action) => posted.Enqueue((static s => ((Action)s!)(), action));

    /// <summary>Adds a per-frame callback; it first runs on the next frame.</summary>
    public void AddFrameCallback(IFrameCallback callback) => added.Add(callback);

    /// <summary>A task that completes during the next frame's pump.</summary>
    public Task NextFrame()
    {
        var source = new TaskCompletionSource();
        (pendingFrameWaiters ??= []).Add(source);
        return source.Task;
    }

    /// <summary>Runs one frame: frame callbacks, then posted continuations.</summary>
    public void RunFrame(float deltaTime, float unscaledDeltaTime)
    {
        if (added.Count > 0)
        {
            callbacks.AddRange(added);
            added.Clear();
        }

        int write = 0;
        for (int read = 0; read < callbacks.Count; read++)
        {
            IFrameCallback callback = callbacks[read];
            if (callback.OnFrame(deltaTime, unscaledDeltaTime))
            {
                callbacks[write++] = callback;
            }
        }

        callbacks.RemoveRange(write, callbacks.Count - write);

        (nextFrameWaiters, pendingFrameWaiters) = (pendingFrameWaiters, nextFrameWaiters);
        if (nextFrameWaiters is { Count: > 0 })
        {
            foreach (TaskCompletionSource waiter in nextFrameWaiters)
            {
                waiter.TrySetResult();
            }

            nextFrameWaiters.Clear();
        }

        Pump();
    }

    /// <summary>Runs the queued continuations now (the frame loop calls this once per frame).</summary>
    public void Pump()
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            for (int i = 0; i < MaxContinuationsPerFrame && posted.TryDequeue(out var item); i++)
            {
                item.Callback(item.State);
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
