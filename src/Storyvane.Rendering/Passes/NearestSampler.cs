using Storyvane.Rendering.Native;

namespace Storyvane.Rendering.Passes;

/// <summary>
/// A sampler that reads the nearest texel of a texture's full-size level, clamped at the edges, bound to texture
/// unit 0 while a pass needs it.
/// </summary>
/// <remarks>
/// Read at a pixel's texture coordinate (its centre, to within far less than half a texel) plus a constant offset
/// in texels, it gives the texel at the pixel plus the offset, kept inside the texture, as stored: what a fetch of
/// that texel gives, with the clamp at the picture's edges done by the sampler.
/// </remarks>
internal sealed class NearestSampler() : EdgeClampedSampler(Nearest);
