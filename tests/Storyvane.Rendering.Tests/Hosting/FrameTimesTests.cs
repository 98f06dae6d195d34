/*
 * Checks the frame statistics by feeding a fresh FrameTimes a known series and comparing its
 * percentiles, counts, totals and maximum. Work times, intervals and allocations go in through
 * separate calls, and each test builds its own instance, so no samples carry over between tests.
 */
using Storyvane.Rendering.Hosting;

namespace Storyvane.Rendering.Tests.Hosting;

public sealed class FrameTimesTests
{
    [Fact]
    public void Percentiles_and_long_intervals_come_from_the_recorded_frames()
    {
        var times = new FrameTimes();
        // With nothing recorded, a percentile is 0 rather than an error.
        Assert.Equal(0, times.WorkPercentile(0.5));
        for (int i = 0; i < 98; i++)
        {
            times.AddWork(8.04);
            times.AddInterval(16.66);
        }

        times.AddWork(30);
        times.AddInterval(33.3);
        times.AddWork(250); // beyond the histogram: counts in its last bin
        // A NaN interval still raises IntervalCount to 100 but is over no limit, so
        // IntervalsOver(16.5) gives 98 + 1 = 99.
        times.AddInterval(double.NaN);

        Assert.Equal(100, times.Count);
        Assert.Equal(100, times.IntervalCount);
        Assert.Equal(8.1, times.WorkPercentile(0.5), 3);
        // Of 100 sorted work times, the 98th is still 8.04, read as its bin's upper edge 8.1; the
        // 99th is 30.
        Assert.Equal(8.1, times.WorkPercentile(0.98), 3);
        Assert.Equal(30.1, times.WorkPercentile(0.99), 3); // the upper edge of the 30.0..30.1 bin
        Assert.Equal(100.0, times.WorkPercentile(1.0), 3);
        Assert.Equal(250, times.LongestWork); // the longest frame as it was, not the histogram's cap
        Assert.Equal(16.7, times.IntervalPercentile(0.5), 3);
        Assert.Equal(1, times.IntervalsOver(25));
        Assert.Equal(99, times.IntervalsOver(16.5));
    }

    [Fact]
    public void Clearing_forgets_the_longest_frame_too()
    {
        var times = new FrameTimes();
        times.AddWork(180);
        times.Clear();
        times.AddWork(7.5);

        Assert.Equal(7.5, times.LongestWork);
    }

    [Fact]
    public void Allocations_count_the_frames_that_allocated_and_their_bytes()
    {
        var times = new FrameTimes();
        times.AddAllocated(0);
        times.AddAllocated(120);
        times.AddAllocated(0);
        times.AddAllocated(8);

        Assert.Equal(2, times.AllocatingFrames);
        Assert.Equal(128, times.AllocatedBytes);
    }
}
