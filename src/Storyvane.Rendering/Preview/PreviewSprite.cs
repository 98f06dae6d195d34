using System.Numerics;

namespace Storyvane.Rendering.Preview;

/// <summary>A sprite of a preview: an image (or a solid box when <see cref="Path"/> is null) centred at a position.</summary>
public sealed record PreviewSprite(string? Path, Vector2 Center, Vector2 Size, Vector3 Color, float Brightness, int Order);
