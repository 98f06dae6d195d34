/*
 * Forwards each call to the inner painter, scaling colours and image brightness by the factor;
 * sizes and text measurements pass through unchanged, so a view lays out the same whether dimmed
 * or not.
 */
using System.Numerics;

namespace Storyvane.Game.UI;

/// <summary>Draws through another painter with every colour darkened: how a layer behind the front one looks.</summary>
internal sealed class DimmedPainter(IUiPainter inner, float factor) : IUiPainter
{
    public Vector2 ScreenSize => inner.ScreenSize;

    public void FillRect(UiRect rect, Vector4 color) => inner.FillRect(rect, Dim(color));

    public void DrawRect(UiRect rect, float thickness, Vector4 color) => inner.DrawRect(rect, thickness, Dim(color));

    public void DrawText(string text, Vector2 position, float size, Vector4 color) => inner.DrawText(text, position, size, Dim(color));

    /// <summary>
    /// Forwarded explicitly because the interface's default would make a string of the span first.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Vector4 color) => inner.DrawText(text, position, size, Dim(color));

    public void DrawImage(string file, UiRect rect, float brightness = 1f) => inner.DrawImage(file, rect, brightness * factor);


    public float MeasureText(string text, float size) => inner.MeasureText(text, size);

    /// <summary>
    /// Alpha stays as it is, so shapes darken without becoming more transparent.
    /// </summary>
    private Vector4 Dim(Vector4 color) => new(color.X * factor, color.Y * factor, color.Z * factor, color.W);
}
