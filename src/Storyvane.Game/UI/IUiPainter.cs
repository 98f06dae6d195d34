using System.Numerics;

namespace Storyvane.Game.UI;

/// <summary>
/// The drawing the game's UI views need from the window: filled rectangles, images and text in the game's font.
/// Colours are straight-alpha RGBA, 0 to 1. Positions are window pixels from the top left.
/// </summary>
internal interface IUiPainter
{
    /// <summary>Size of the window's drawing area in pixels.</summary>
    Vector2 ScreenSize { get; }

    void FillRect(UiRect rect, Vector4 color);

    /// <summary>Draws an outline <paramref name="thickness"/> pixels wide inside <paramref name="rect"/>.</summary>
    void DrawRect(UiRect rect, float thickness, Vector4 color);

    /// <summary>Draws one line of text with its top left at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, Vector4 color);

    /// <summary>Draws part of a text; a painter that can draw it without making a string overrides this.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Vector4 color) => DrawText(text.ToString(), position, size, color);

    /// <summary>Draws the picture file <paramref name="file"/> (a PNG) stretched into <paramref name="rect"/>; a file that can't be read draws nothing.</summary>
    void DrawImage(string file, UiRect rect, float brightness = 1f);


    /// <summary>Width in pixels of one line of text at <paramref name="size"/>.</summary>
    float MeasureText(string text, float size);
}
