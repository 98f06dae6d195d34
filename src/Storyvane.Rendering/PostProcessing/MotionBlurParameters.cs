namespace Storyvane.Rendering.PostProcessing;

/// <summary>Motion blur of one frame.</summary>
/// <param name="ShutterAngle">Degrees, 0..360: the blur spans this share of a frame's motion (360: all of it).</param>
/// <param name="SampleCount">Taps along the motion, 4..32.</param>
public readonly record struct MotionBlurParameters(float ShutterAngle, int SampleCount);
