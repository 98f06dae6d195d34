namespace Storyvane.Engine.Timing;

/// <summary>A clock stepped by hand: each frame lasts <see cref="FrameDelta"/> seconds until changed.</summary>
public sealed class ManualClock : IFrameClock
{
    public ManualClock(double frameDelta = 1.0 / 60.0) => FrameDelta = frameDelta;

    /// <summary>Unscaled duration of the next frames, in seconds.</summary>
    public double FrameDelta { get; set; }

    public double NextFrameDelta() => FrameDelta;
}
