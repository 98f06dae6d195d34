using Storyvane.Engine.Scene;
using Storyvane.Engine.Threading;
using Storyvane.Story.Async;

namespace Storyvane.Story.Tweening;

/// <summary>
/// Runs one tween at a time for one value. A run takes its first step when it starts and then one step per frame
/// on scaled frame time, with the fraction elapsed / duration limited to 0..1; it ends after the step with
/// fraction 1.
/// </summary>
/// <remarks>
/// Before each step the run looks at its token and owner: a cancelled token fails it with
/// <see cref="AsyncOperationCanceledException"/>, an owner that no longer exists with
/// <see cref="AsyncOperationDestroyedException"/> (the value stays where the last step left it), and a token with
/// completion requested makes it write the end value and end normally. Runs must start on the main thread.
/// </remarks>
public sealed class ValueTweener
{
    private TweenRun? current;

    /// <summary>True from the start of a run until it ends or is completed instantly.</summary>
    public bool Running => current is { IsRunning: true };

    public Task RunAsync(in FloatTweenSpec spec, OperationToken asyncToken, ILiveObject? owner) => Start(TweenRun.Create(spec, asyncToken, owner));

    public Task RunAsync(in ColorTweenSpec spec, OperationToken asyncToken, ILiveObject? owner) => Start(TweenRun.Create(spec, asyncToken, owner));

    public Task RunAsync(in VectorTweenSpec spec, OperationToken asyncToken, ILiveObject? owner) => Start(TweenRun.Create(spec, asyncToken, owner));

    /// <summary>Stops the running tween, writes its end value at once, and lets its waiter finish normally next frame.</summary>
    public void CompleteInstantly()
    {
        current?.CompleteInstantly();
        current = null;
    }

    private Task Start(TweenRun run)
    {
        MainThreadScheduler scheduler = MainThreadSynchronizationContext.CurrentScheduler
            ?? throw new InvalidOperationException("Tweens run on the game's main thread, under its synchronization context (call GameEngine.MakeCurrent() on that thread first; test frameworks replace the context per test).");
        current?.CompleteInstantly();
        current = run;
        run.Start(scheduler);
        return run.Task;
    }
}
