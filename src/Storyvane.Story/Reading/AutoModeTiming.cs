namespace Storyvane.Story.Reading;

/// <summary>How long auto mode waits on a written line: in proportion to its length.</summary>
public static class AutoModeTiming
{
    /// <summary>A line of this many characters waits exactly the set delay.</summary>
    public const int ReferenceLength = 20;

    /// <summary>
    /// Seconds to wait after a line of <paramref name="length"/> characters is fully written:
    /// <c>delay × length / ReferenceLength</c>, and never less than half the delay (short lines still stay a moment).
    /// </summary>
    public static double WaitSeconds(float delay, int length) => Math.Max(delay * 0.5, delay * (double)length / ReferenceLength);
}
