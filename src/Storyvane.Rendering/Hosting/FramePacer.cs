namespace Storyvane.Rendering.Hosting;

/// <summary>
/// Holds the window to a frame rate: after each presented frame it says how long to wait before the next one
/// starts, so that frames start one period apart.
/// </summary>
/// <remarks>
/// Frame starts are kept on a grid of periods: a frame that ran a little long is followed by a shorter wait, so the
/// rate holds on average. A frame that ran more than a whole period past its slot does not start a burst of frames to
/// catch up: the grid starts again from that moment.
/// </remarks>
public sealed class FramePacer
{
    private double next = double.NaN;

    /// <summary>Time between frame starts, in seconds.</summary>
    public double Period { get; private set; } = 1.0 / 60.0;

    /// <summary>Sets the frame rate; zero or less means 60 frames a second.</summary>
    public void SetRate(int framesPerSecond)
    {
        Period = 1.0 / (framesPerSecond > 0 ? framesPerSecond : 60);
    }

    /// <summary>
    /// Called when a frame has been presented at <paramref name="now"/> (seconds on any steady clock); returns the
    /// seconds to wait before the next frame starts (0: start it at once). The first frame sets the grid's origin.
    /// </summary>
    public double WaitAfterFrame(double now)
    {
        next = double.IsNaN(next) ? now : next + Period;
        if (next < now - Period)
        {
            next = now;
        }

        return Math.Max(0, next - now);
    }
}
