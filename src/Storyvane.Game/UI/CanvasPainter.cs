using System.Numerics;
using Raylib_cs;
using Storyvane.Rendering.Ui;
using EngineTexture = Storyvane.Engine.Rendering.Texture;

namespace Storyvane.Game.UI;

/// <summary>The UI views' drawing on the window's <see cref="UiCanvas"/>, with the game's CJK font.</summary>
/// <remarks>Measuring works outside the window's UI callback too (it only reads the font's glyph metrics).</remarks>
internal sealed class CanvasPainter(UiFont font) : IUiPainter
{
    private readonly Dictionary<string, (DateTime Written, EngineTexture Texture)> images = new(StringComparer.Ordinal);
    private UiCanvas? canvas;

    public UiFont Font { get; } = font;

    public Vector2 ScreenSize => canvas is null ? new Vector2(1280, 720) : new Vector2(canvas.Width, canvas.Height);

    /// <summary>Points the painter at the canvas of the frame being drawn.</summary>
    public void Begin(UiCanvas frameCanvas) => canvas = frameCanvas;

    public void FillRect(UiRect rect, Vector4 color) => Canvas.FillRectangle(rect.X, rect.Y, rect.Width, rect.Height, ToColor(color));

    public void DrawRect(UiRect rect, float thickness, Vector4 color) =>
        Canvas.OutlineRectangle(rect.X, rect.Y, rect.Width, rect.Height, thickness, ToColor(color));

    public void DrawText(string text, Vector2 position, float size, Vector4 color) =>
        Canvas.DrawText(Font, text, position.X, position.Y, size, ToColor(color));

    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Vector4 color) =>
        Canvas.DrawText(Font, text, position.X, position.Y, size, ToColor(color));

    public float MeasureText(string text, float size) => UiCanvas.MeasureText(Font, text, size).X;

    /// <summary>Draws a picture file; a file written again since it was last drawn (a slot's new thumbnail) is read again.</summary>
    public void DrawImage(string file, UiRect rect, float brightness = 1f)
    {
        DateTime written = File.GetLastWriteTimeUtc(file);
        if (!images.TryGetValue(file, out var known) || known.Written != written)
        {
            if (known.Texture is { } stale)
            {
                Canvas.Forget(stale); // the file was written again: its old picture is never drawn again
            }

            known = (written, new EngineTexture(Path.GetFileNameWithoutExtension(file)) { SourcePath = file });
            images[file] = known;
        }

        byte level = (byte)Math.Clamp(MathF.Round(brightness * 255), 0, 255);
        Canvas.DrawTexture(known.Texture, rect.X, rect.Y, rect.Width, rect.Height, new Color(level, level, level, (byte)255));
    }

    private UiCanvas Canvas => canvas ?? throw new InvalidOperationException("Drawing outside the window's UI callback.");

    private static Color ToColor(Vector4 c) => new(
        (byte)Math.Clamp(MathF.Round(c.X * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.Y * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.Z * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.W * 255), 0, 255));
}
