using Storyvane.Engine.Application;
using Storyvane.Engine.Input;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Storage;
using Storyvane.Engine.Threading;
using Storyvane.Engine.Timing;

namespace Storyvane.Engine;

/// <summary>
/// The headless game engine: scene, frame loop, time, input, preferences, application requests and log.
/// </summary>
/// <remarks>
/// One frame (<see cref="Tick()"/>): advance time from the clock; run the update of every enabled component on an
/// active object; run the frame callbacks (tween steps); resume the continuations posted to the main thread;
/// let late-frame hooks run (the camera post-process layers blend); clear this frame's input events.
/// The constructor makes the engine's synchronization context current on the calling thread, which is the
/// main thread from then on.
/// </remarks>
public sealed class GameEngine
{
    private readonly IFrameClock clock;
    private readonly List<Action> lateFrameHooks = [];

    public GameEngine(IFrameClock clock, IPreferences? preferences = null, GameLog? log = null)
    {
        this.clock = clock;
        Log = log ?? new GameLog();
        Preferences = preferences ?? new MemoryPreferences();
        Scene = new Scene.Scene(this);
        MainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(Scheduler.Context);
    }

    public GameLog Log { get; }

    public IPreferences Preferences { get; }

    public Scene.Scene Scene { get; }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public GameApplication Application { get; } = new();

    public CursorState Cursor { get; } = new();

    public MainThreadScheduler Scheduler { get; } = new();

    public ServiceRegistry Services { get; } = new();

    public int MainThreadId { get; }

    /// <summary>
    /// Makes the engine's synchronization context current on the calling thread, so that awaits resume through the
    /// frame loop. The constructor does this already; call it again where a host (e.g. a test framework) replaced
    /// the context since.
    /// </summary>
    public void MakeCurrent() => SynchronizationContext.SetSynchronizationContext(Scheduler.Context);

    /// <summary>Adds work that runs at the end of every frame, after the continuations (e.g. volume blending).</summary>
    public void AddLateFrameHook(Action hook) => lateFrameHooks.Add(hook);

    /// <summary>Runs one frame.</summary>
    public void Tick()
    {
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Scheduler.Context);
        try
        {
            Time.Advance(clock.NextFrameDelta());
            Scene.Update();
            Scheduler.RunFrame(Time.DeltaTime, Time.UnscaledDeltaTime);
            foreach (Action hook in lateFrameHooks)
            {
                hook();
            }

            Input.EndFrame();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Tick(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Tick();
        }
    }
}
