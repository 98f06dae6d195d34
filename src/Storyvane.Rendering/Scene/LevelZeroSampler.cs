using Storyvane.Rendering.Native;

namespace Storyvane.Rendering.Scene;

/// <summary>
/// A sampler that reads only a texture's full-size level, bilinearly, clamped at the edges, for a sprite drawn
/// larger than its texture.
/// </summary>
/// <remarks>
/// Drawn larger than its size, a texture is magnified (its level of detail is below 0), so a trilinear read takes
/// its full-size level bilinearly anyway; through this sampler the software renderer does the same without working
/// out the level of detail and the second level each pixel: the same values, for about two thirds of the read's
/// cost.
/// </remarks>
internal sealed class LevelZeroSampler() : EdgeClampedSampler(Linear);
