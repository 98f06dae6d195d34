namespace Storyvane.PostProcessing;

/// <summary>Settings of temporal anti-aliasing (TAA). Values are stored as given; the ranges are for the renderer.</summary>
public sealed class TemporalAntialiasing
{
    /// <summary>Spread of the sub-pixel jitter, 0.1 to 1; default 0.75.</summary>
    public float JitterSpread { get; set; } = 0.75f;

    /// <summary>History weight where nothing moves, 0 to 0.99; default 0.95.</summary>
    public float StationaryBlending { get; set; } = 0.95f;

    /// <summary>History weight where things move, 0 to 0.99; default 0.85.</summary>
    public float MotionBlending { get; set; } = 0.85f;

    /// <summary>Sharpening of the result, 0 to 3; default 0.25.</summary>
    public float Sharpness { get; set; } = 0.25f;
}
