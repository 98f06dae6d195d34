using System.Numerics;
using Storyvane.Engine.Scene;

namespace Storyvane.Rendering.Preview;

/// <summary>Marks a preview sprite that moved in the frame before the one rendered (see <see cref="PreviewScene.Render"/>).</summary>
public sealed class PreviewMotion : Component
{
    /// <summary>Pixels, x right, y down.</summary>
    public Vector2 Motion { get; set; }
}
