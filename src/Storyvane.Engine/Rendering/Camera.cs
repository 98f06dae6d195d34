using System.Numerics;
using Storyvane.Engine.Scene;

namespace Storyvane.Engine.Rendering;

/// <summary>A camera: draws the sprites of the layers in <see cref="CullingMask"/>.</summary>
public sealed class Camera : Component
{
    /// <summary>Colour the picture is cleared to, linear RGBA.</summary>
    public Vector4 ClearColor { get; set; } = new(0, 0, 0, 1);

    /// <summary>Render layers whose sprites the camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Width of the view in scene units; the height follows the output's aspect ratio.</summary>
    public float ViewWidth { get; set; } = 1280;

    /// <summary>How many cuts there have been; the renderer compares it from frame to frame.</summary>
    public int CutCount { get; private set; }

    /// <summary>
    /// Marks the next frame as a new shot (a new background, a loaded game): nothing in it moved from the frame
    /// before, so it has no motion blur and temporal anti-aliasing drops its history.
    /// </summary>
    public void Cut() => CutCount++;
}
