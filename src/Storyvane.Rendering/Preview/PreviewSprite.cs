using System.Numerics;

namespace Storyvane.Rendering.Preview;

/// <summary>
/// A sprite of a preview: an image (or a solid box when <see cref="Path"/> is null) centred at a position, at a depth
/// (scene units, metres), moving by <see cref="Motion"/> pixels in the frame before the one rendered.
/// </summary>
public sealed record PreviewSprite(string? Path, Vector2 Center, Vector2 Size, Vector3 Color, float Brightness, int Order, float Depth = 10f)
{
    /// <summary>How far the sprite moved in the last frame, in pixels (x right, y down).</summary>
    public Vector2 Motion { get; init; }
}
