using Storyvane.Engine;

namespace Storyvane.Store.Timing;

/// <summary>
/// Store time that follows the engine's unscaled game time from a start instant, optionally sped up, so an
/// unattended run can start at a chosen time of day and cover an hour of play in a minute.
/// </summary>
public sealed class EngineStoreClock : IStoreClock
{
    private readonly GameEngine engine;
    private readonly DateTimeOffset start;
    private readonly double startGameTime;
    private readonly double speed;

    /// <param name="engine">The engine whose unscaled time drives the clock.</param>
    /// <param name="start">The store time at the moment of construction.</param>
    /// <param name="speed">Store seconds per second of game time; must be positive.</param>
    public EngineStoreClock(GameEngine engine, DateTimeOffset start, double speed)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(speed);
        this.engine = engine;
        this.start = start;
        this.speed = speed;
        startGameTime = engine.Time.UnscaledTime;
    }

    public DateTimeOffset Now => start + TimeSpan.FromSeconds((engine.Time.UnscaledTime - startGameTime) * speed);
}
