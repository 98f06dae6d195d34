namespace Storyvane.Rendering.Scene;

/// <summary>Whole pixels of a target: left, bottom (GL order, from the bottom left), width and height.</summary>
internal readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public static PixelBox Empty => default;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The smallest box holding both.</summary>
    public PixelBox Union(PixelBox other)
    {
        if (IsEmpty)
        {
            return other;
        }

        if (other.IsEmpty)
        {
            return this;
        }

        int left = Math.Min(X, other.X), bottom = Math.Min(Y, other.Y);
        int right = Math.Max(X + Width, other.X + other.Width), top = Math.Max(Y + Height, other.Y + other.Height);
        return new PixelBox(left, bottom, right - left, top - bottom);
    }

    /// <summary>The pixels in both (empty when they do not meet).</summary>
    public PixelBox Intersect(PixelBox other)
    {
        int left = Math.Max(X, other.X), bottom = Math.Max(Y, other.Y);
        int right = Math.Min(X + Width, other.X + other.Width), top = Math.Min(Y + Height, other.Y + other.Height);
        return right > left && top > bottom ? new PixelBox(left, bottom, right - left, top - bottom) : Empty;
    }
}
