using System.Numerics;
using Storyvane.Engine.Scene;

namespace Storyvane.Engine.Rendering;

/// <summary>
/// Draws a texture at its object's position. <see cref="Component.Enabled"/> is the rendering switch.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Texture? Texture { get; set; }

    /// <summary>Tint multiplied with the texture, linear RGBA.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Multiplier of the sprite's light; above 1 the sprite is brighter than white (bloom catches it).</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>Drawing order within a layer: higher draws later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>Distance from the camera in scene units, written to the depth target.</summary>
    public float Depth { get; set; } = 10f;

    /// <summary>Size in scene units; zero takes the texture's size.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Point of the sprite placed at the object's position, 0..1 from the top left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
}
