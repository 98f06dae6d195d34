using System.Numerics;
using Storyvane.PostProcessing;

namespace Storyvane.Rendering.PostProcessing;

/// <summary>Vignette inputs; <see cref="Center"/> in uv (0,0 bottom left).</summary>
public readonly record struct VignetteParameters(
    VignetteMode Mode,
    Vector3 Color,
    Vector2 Center,
    float Intensity,
    float Smoothness,
    float Roundness,
    bool Rounded,
    Storyvane.Engine.Rendering.Texture? Mask,
    float Opacity);
