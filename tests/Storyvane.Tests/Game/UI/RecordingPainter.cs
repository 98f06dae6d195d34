using System.Numerics;
using Storyvane.Game.UI;

namespace Storyvane.Tests.Game.UI;

/// <summary>
/// A painter that records the filled rectangles and the texts (with place, size and colour) it is given since
/// <see cref="Clear"/>, on a screen of 1280x720 unless told otherwise. It measures as <see cref="FakeMeasure"/>
/// does, without allocating, so allocation checks see only the view's own.
/// </summary>
internal sealed class RecordingPainter(Vector2 screen) : IUiPainter
{
    public RecordingPainter()
        : this(new Vector2(1280, 720))
    {
    }

    public List<(UiRect Rect, Vector4 Color)> Fills { get; } = new(64);

    public List<(string Text, Vector2 Position, float Size, Vector4 Color)> Texts { get; } = new(64);

    public Vector2 ScreenSize => screen;

    public void Clear()
    {
        Fills.Clear();
        Texts.Clear();
    }

    public void FillRect(UiRect rect, Vector4 color) => Fills.Add((rect, color));

    public void DrawRect(UiRect rect, float thickness, Vector4 color)
    {
    }

    public void DrawText(string text, Vector2 position, float size, Vector4 color) => Texts.Add((text, position, size, color));

    public List<(string File, UiRect Rect)> Images { get; } = [];

    public void DrawImage(string file, UiRect rect, float brightness = 1f) => Images.Add((file, rect));

    public float MeasureText(string text, float size)
    {
        float width = 0;
        foreach (char c in text)
        {
            width += c >= 0x2E80 ? size : size / 2;
        }

        return width;
    }
}
