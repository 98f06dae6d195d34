using System.Numerics;
using Raylib_cs;

namespace Storyvane.Rendering.Scene;

/// <summary>
/// Everything one sprite's draw into the scene target depends on: the texture (0: a solid rectangle), where it lands
/// (target pixels, y down, the jitter applied), its tint and depth, the motion uniform, whether it is blended, and
/// whether it is left out.
/// </summary>
/// <remarks>
/// Two draws are equal only when every value is equal bit for bit (so 0 and -0 differ, as they do in the target):
/// the same draws over the same pixels give the same pixels.
/// </remarks>
internal readonly record struct SpriteDraw(uint Texture, Rectangle Destination, Vector4 Tint, float Depth, Vector4 Motion, bool Opaque, bool Culled)
{
    public bool Equals(SpriteDraw other) =>
        Texture == other.Texture && Opaque == other.Opaque && Culled == other.Culled
        && SamePlace(Destination, other.Destination)
        && Same(Tint, other.Tint) && Same(Depth, other.Depth) && Same(Motion, other.Motion);

    public override int GetHashCode() => HashCode.Combine(Texture, Destination.X, Destination.Y, Tint, Depth);

    /// <summary>True when two destinations are equal bit for bit.</summary>
    public static bool SamePlace(Rectangle a, Rectangle b) =>
        Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Width, b.Width) && Same(a.Height, b.Height);

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector4 a, Vector4 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
}
