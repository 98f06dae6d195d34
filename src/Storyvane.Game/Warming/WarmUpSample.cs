using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Game.Warming;

/// <summary>What the warm-up draws for one frame of the look-ahead (see <see cref="FrameSampler"/>).</summary>
/// <param name="Scene">Draw the look-ahead's sprites (its set of sprites or what the effects ask of the scene changed).</param>
/// <param name="Previous">The effects of the frame before, to draw first: the last frame of a shape that ends here; or null.</param>
/// <param name="Current">Draw this frame's effects.</param>
internal readonly record struct WarmUpSample(bool Scene, PostProcessFrame? Previous, bool Current);
