using System.Numerics;

namespace Storyvane.Rendering.PostProcessing;

/// <summary>Lens distortion inputs in screen uv (0,0 bottom left).</summary>
/// <param name="Center">Distortion centre in uv.</param>
/// <param name="InverseScale">1 / screen scale.</param>
/// <param name="Amount">Radial coefficient k along x and y: a pixel at radius r samples r · (1 + k r²); k above 0 is barrel.</param>
public readonly record struct LensParameters(Vector2 Center, float InverseScale, Vector2 Amount);
