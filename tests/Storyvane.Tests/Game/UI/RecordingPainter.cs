using System.Numerics;
using Storyvane.Game.UI;

namespace Storyvane.Tests.Game.UI;

/// <summary>A painter that records the filled rectangles and texts it is given, at 1280x720.</summary>
internal sealed class RecordingPainter : IUiPainter
{
    public List<(UiRect Rect, Vector4 Color)> Fills { get; } = [];

    public List<(string Text, Vector4 Color)> Texts { get; } = [];

    public Vector2 ScreenSize => new(1280, 720);

    public void FillRect(UiRect rect, Vector4 color) => Fills.Add((rect, color));

    public void DrawRect(UiRect rect, float thickness, Vector4 color)
    {
    }

    public void DrawText(string text, Vector2 position, float size, Vector4 color) => Texts.Add((text, color));

    public float MeasureText(string text, float size) => FakeMeasure.Width(text, size);
}
