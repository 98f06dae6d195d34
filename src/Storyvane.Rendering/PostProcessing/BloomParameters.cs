using System.Numerics;

namespace Storyvane.Rendering.PostProcessing;

/// <summary>Bloom pass inputs, kept to their ranges.</summary>
/// <param name="Gain">Linear gain of the glow: 2^(intensity / 10) - 1.</param>
/// <param name="Knee">Soft-knee half width in brightness: threshold · soft knee.</param>
/// <param name="Scatter">Share of each coarser level mixed into the finer one, from the diffusion (1..10 to 0.3..0.95).</param>
/// <param name="Anamorphic">-1 (vertical stretch) to 1 (horizontal stretch).</param>
public readonly record struct BloomParameters(
    float Gain,
    float Threshold,
    float Knee,
    float Clamp,
    float Scatter,
    float Anamorphic,
    Vector3 Tint,
    bool FastMode,
    Storyvane.Engine.Rendering.Texture? Dirt,
    float DirtIntensity);
