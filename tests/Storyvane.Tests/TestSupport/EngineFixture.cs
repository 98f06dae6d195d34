using Storyvane.Engine;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Timing;

namespace Storyvane.Tests.TestSupport;

/// <summary>A headless engine on a manual clock, with its log kept in memory.</summary>
public sealed class EngineFixture
{
    private readonly GameEngine engine;

    public EngineFixture(double frameDelta = 0.1)
    {
        Clock = new ManualClock(frameDelta);
        engine = new GameEngine(Clock);
        engine.Log.AddSink(Log);
    }

    public ManualClock Clock { get; }

    /// <summary>
    /// The engine. Reading it makes the engine's synchronization context current, since the test framework
    /// replaces the context between the fixture's construction and the test's body.
    /// </summary>
    public GameEngine Engine
    {
        get
        {
            engine.MakeCurrent();
            return engine;
        }
    }

    public MemoryLogSink Log { get; } = new();

    /// <summary>Runs frames of <paramref name="seconds"/> each.</summary>
    public void Step(double seconds, int frames = 1)
    {
        Clock.FrameDelta = seconds;
        Engine.Tick(frames);
    }
}
