namespace Storyvane.Store.Timing;

/// <summary>The wall-clock time the anti-addiction rules read (periods of the day, play time).</summary>
public interface IStoreClock
{
    DateTimeOffset Now { get; }
}
