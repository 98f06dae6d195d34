namespace Storyvane.Engine.Timing;

/// <summary>Source of unscaled frame durations for the frame loop.</summary>
public interface IFrameClock
{
    /// <summary>Returns the unscaled seconds that passed since the previous call (the first call gives 0 or the set step).</summary>
    double NextFrameDelta();
}
