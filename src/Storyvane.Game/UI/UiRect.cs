using System.Numerics;

namespace Storyvane.Game.UI;

/// <summary>A rectangle in window pixels, from the top left.</summary>
internal readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));

    /// <summary>True when <paramref name="point"/> lies inside (the right and bottom edges are outside).</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    public UiRect Inflate(float by) => new(X - by, Y - by, Width + (2 * by), Height + (2 * by));
}
