namespace Storyvane.Rendering.Hosting;

/// <summary>
/// Wall times of the window's frames, kept as histograms of 0.1 ms bins up to 100 ms (longer frames count in the
/// last bin, and the longest work time is kept as it was), so recording a frame allocates nothing whatever the length
/// of the play.
/// </summary>
/// <remarks>
/// Work is a frame's own time: input, the engine tick, the scene, post-processing, UI, the draw that presents it and
/// the buffer swap (a software renderer finishes drawing the frame there), everything but the wait for the next
/// frame. The interval runs from one swapped frame to the next, the frame-rate wait included: it stays at the target
/// frame time while the game holds its frame rate. The managed memory each frame allocated on the window's thread is
/// counted too.
/// </remarks>
public sealed class FrameTimes
{
    private const double BinMilliseconds = 0.1;
    private const int Bins = 1000;

    private readonly int[] work = new int[Bins];
    private readonly int[] intervals = new int[Bins];
    private int workCount;
    private int intervalCount;
    private int allocatingFrames;

    /// <summary>How many frames were recorded.</summary>
    public int Count => workCount;

    /// <summary>How many intervals were recorded (one fewer than the frames: the first frame has none).</summary>
    public int IntervalCount => intervalCount;

    /// <summary>Managed bytes allocated by all frames recorded with <see cref="AddAllocated"/>.</summary>
    public long AllocatedBytes { get; private set; }

    /// <summary>The longest work time recorded (ms), also beyond the histogram's last bin; 0 with none.</summary>
    public double LongestWork { get; private set; }

    /// <summary>How many frames allocated any managed memory.</summary>
    public int AllocatingFrames => allocatingFrames;

    public void AddAllocated(long bytes)
    {
        if (bytes > 0)
        {
            AllocatedBytes += bytes;
            allocatingFrames++;
        }
    }

    public void AddWork(double milliseconds)
    {
        work[Bin(milliseconds)]++;
        workCount++;
        if (milliseconds > LongestWork)
        {
            LongestWork = milliseconds;
        }
    }

    public void AddInterval(double milliseconds)
    {
        intervals[Bin(milliseconds)]++;
        intervalCount++;
    }

    /// <summary>The work time under which <paramref name="fraction"/> of the frames fall (upper edge of its bin), or 0 with none.</summary>
    public double WorkPercentile(double fraction) => Percentile(work, workCount, fraction);

    /// <summary>The interval under which <paramref name="fraction"/> of the intervals fall (upper edge of its bin), or 0 with none.</summary>
    public double IntervalPercentile(double fraction) => Percentile(intervals, intervalCount, fraction);

    /// <summary>How many intervals were longer than <paramref name="milliseconds"/> (to the precision of a bin).</summary>
    public int IntervalsOver(double milliseconds)
    {
        int n = 0;
        for (int i = Bin(milliseconds) + 1; i < Bins; i++)
        {
            n += intervals[i];
        }

        return n;
    }

    /// <summary>Forgets every recorded frame (a new section of play starts counting from nothing).</summary>
    public void Clear()
    {
        Array.Clear(work);
        Array.Clear(intervals);
        workCount = 0;
        intervalCount = 0;
        allocatingFrames = 0;
        AllocatedBytes = 0;
        LongestWork = 0;
    }

    private static int Bin(double milliseconds) =>
        double.IsNaN(milliseconds) || milliseconds <= 0 ? 0 : (int)Math.Min(milliseconds / BinMilliseconds, Bins - 1);

    private static double Percentile(int[] bins, int count, double fraction)
    {
        if (count == 0)
        {
            return 0;
        }

        long rank = Math.Max(1, (long)Math.Ceiling(Math.Clamp(fraction, 0, 1) * count));
        long seen = 0;
        for (int i = 0; i < Bins; i++)
        {
            seen += bins[i];
            if (seen >= rank)
            {
                return (i + 1) * BinMilliseconds;
            }
        }

        return Bins * BinMilliseconds;
    }
}
