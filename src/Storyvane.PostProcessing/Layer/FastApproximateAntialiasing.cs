namespace Storyvane.PostProcessing;

/// <summary>Settings of fast approximate anti-aliasing (FXAA). Both flags default to false.</summary>
public sealed class FastApproximateAntialiasing
{
    /// <summary>The cheaper variant, for slow devices.</summary>
    public bool FastMode { get; set; }

    /// <summary>Keep the source alpha instead of using the channel for luminance.</summary>
    public bool KeepAlpha { get; set; }
}
