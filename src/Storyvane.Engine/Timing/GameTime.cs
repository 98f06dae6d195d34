namespace Storyvane.Engine.Timing;

/// <summary>Frame timing of one engine: scaled and unscaled frame time, time scale, totals and frame count.</summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (unscaled × <see cref="TimeScale"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Number of frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Factor applied to frame time; 0 pauses scaled time. Negative values are refused.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            timeScale = value;
        }
    }

    internal void Advance(double unscaled)
    {
        UnscaledDeltaTime = (float)unscaled;
        DeltaTime = (float)(unscaled * timeScale);
        UnscaledTime += unscaled;
        Time += unscaled * timeScale;
        FrameCount++;
    }
}
