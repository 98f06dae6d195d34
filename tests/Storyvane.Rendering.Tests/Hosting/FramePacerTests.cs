using Storyvane.Rendering.Hosting;

namespace Storyvane.Rendering.Tests.Hosting;

public sealed class FramePacerTests
{
    /// <summary>
    /// Frames of 10 fps (100 ms slots) presented at the given times (ms): the waits the pacer asks for. A slightly
    /// long frame is followed by a shorter wait (the grid holds); one more than a slot late restarts the grid.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 0, 40, 140, 250 }, new double[] { 0, 60, 60, 50 })]       // on the grid from the first frame
    [InlineData(new double[] { 0, 130, 160 }, new double[] { 0, 0, 40 })]               // 30 ms late: no wait, then back on the grid
    [InlineData(new double[] { 0, 350, 400, 520 }, new double[] { 0, 0, 50, 30 })]      // 250 ms late: the grid restarts at 350
    public void Waits_keep_frame_starts_on_a_grid_of_periods(double[] presentedMs, double[] expectedWaitMs)
    {
        var pacer = new FramePacer();
        pacer.SetRate(10);
        for (int i = 0; i < presentedMs.Length; i++)
        {
            Assert.Equal(expectedWaitMs[i], pacer.WaitAfterFrame(presentedMs[i] / 1000) * 1000, 6);
        }
    }

    [Theory]
    [InlineData(30, 1.0 / 30)]
    [InlineData(0, 1.0 / 60)]
    [InlineData(-1, 1.0 / 60)]
    public void The_period_follows_the_rate_and_no_rate_means_60(int rate, double period)
    {
        var pacer = new FramePacer();
        pacer.SetRate(rate);
        Assert.Equal(period, pacer.Period, 12);
    }
}
