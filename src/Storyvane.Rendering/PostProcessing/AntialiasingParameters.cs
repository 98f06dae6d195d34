using Storyvane.PostProcessing;

namespace Storyvane.Rendering.PostProcessing;

/// <summary>The camera layer's anti-aliasing for one frame (values kept to their ranges).</summary>
/// <param name="Mode">None, FXAA, SMAA or TAA; numbers without a name are none.</param>
/// <param name="FastMode">FXAA: fewer search steps along an edge.</param>
/// <param name="KeepAlpha">FXAA: keep the picture's alpha and compute each tap's luma from its colour, instead of reading the luma the uber pass leaves in alpha.</param>
/// <param name="Quality">SMAA: Low, Medium or High.</param>
/// <param name="JitterSpread">TAA: sub-pixel jitter, 0.1..1 of a pixel.</param>
/// <param name="StationaryBlending">TAA: history weight where nothing moves, 0..0.99.</param>
/// <param name="MotionBlending">TAA: history weight where things move, 0..0.99.</param>
/// <param name="Sharpness">TAA: sharpening of the new frame, 0..3.</param>
public readonly record struct AntialiasingParameters(
    AntialiasingMode Mode,
    bool FastMode = false,
    bool KeepAlpha = false,
    SmaaQuality Quality = SmaaQuality.High,
    float JitterSpread = 0.75f,
    float StationaryBlending = 0.95f,
    float MotionBlending = 0.85f,
    float Sharpness = 0.25f)
{
    /// <summary>No anti-aliasing.</summary>
    public static AntialiasingParameters None { get; } = new(AntialiasingMode.None);
}
