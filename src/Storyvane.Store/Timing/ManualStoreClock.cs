namespace Storyvane.Store.Timing;

/// <summary>A store clock set by hand.</summary>
public sealed class ManualStoreClock(DateTimeOffset now) : IStoreClock
{
    public DateTimeOffset Now { get; set; } = now;

    public void Advance(TimeSpan duration) => Now += duration;
}
