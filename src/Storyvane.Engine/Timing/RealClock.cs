using System.Diagnostics;

namespace Storyvane.Engine.Timing;

/// <summary>Wall-clock frame durations, capped so that a stall (debugger, window drag) does not jump the story.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly Stopwatch stopwatch = Stopwatch.StartNew();
    private double last;

    /// <summary>Longest frame the clock reports, in seconds.</summary>
    public double MaxFrameDelta { get; set; } = 0.1;

    public double NextFrameDelta()
    {
        double now = stopwatch.Elapsed.TotalSeconds;
        double delta = now - last;
        last = now;
        return Math.Min(delta, MaxFrameDelta);
    }
}
