using System.Numerics;

namespace Storyvane.Rendering.Hosting;

/// <summary>
/// Where the game's picture lies in a window of another size: scaled by the largest factor that fits it whole,
/// centred, the rest of the window left black (letterboxed or pillarboxed); and the way back, from window pixels
/// to picture pixels, for the pointer.
/// </summary>
public readonly record struct PictureFit(Vector2 Offset, float Scale)
{
    /// <summary>The fit of a <paramref name="picture"/>-sized picture in a <paramref name="window"/>-sized window.</summary>
    public static PictureFit Of(Vector2 window, Vector2 picture)
    {
        float scale = MathF.Min(window.X / picture.X, window.Y / picture.Y);
        if (!(scale > 0) || float.IsInfinity(scale))
        {
            scale = 1;
        }

        return new PictureFit((window - (picture * scale)) / 2, scale);
    }

    /// <summary>The picture pixel under a window pixel.</summary>
    public Vector2 ToPicture(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    /// <summary>The window pixel of a picture pixel.</summary>
    public Vector2 ToWindow(Vector2 picturePoint) => (picturePoint * Scale) + Offset;
}
