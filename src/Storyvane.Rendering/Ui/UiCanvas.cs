using System.Buffers;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Storyvane.Rendering.Content;
using EngineTexture = Storyvane.Engine.Rendering.Texture;

namespace Storyvane.Rendering.Ui;

/// <summary>
/// Drawing after post-processing, in output pixels from the top left; colours are sRGB RGBA8 and nothing drawn
/// here is touched by the effects. Only valid inside the host's UI callback.
/// </summary>
/// <remarks>
/// Colours blend over the picture by their alpha, but the picture's own alpha stays opaque: a half-transparent
/// panel changes the colour under it and leaves alpha 255, so screenshots and the presented frame are not
/// washed out or darkened.
/// </remarks>
public sealed class UiCanvas
{
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlOne = 1;
    private const int GlFuncAdd = 0x8006;

    private readonly TextureLibrary textures;

    internal UiCanvas(TextureLibrary textures, int width, int height)
    {
        this.textures = textures;
        Width = width;
        Height = height;
    }

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>
    /// Switches to the UI blending for the drawing that follows (inside the target's texture mode): colour by source
    /// alpha, destination alpha kept (alpha = src + dst (1 - src), which stays 1 over an opaque picture).
    /// </summary>
    internal static void BeginBlending()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Draws what is queued and returns to the default blending.</summary>
    internal static void EndBlending() => Raylib.EndBlendMode();

    public void FillRectangle(float x, float y, float width, float height, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), color);

    public void OutlineRectangle(float x, float y, float width, float height, float thickness, Color color) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, width, height), thickness, color);

    /// <summary>Draws <paramref name="texture"/> into the rectangle, tinted; a texture that cannot be loaded draws nothing.</summary>
    public void DrawTexture(EngineTexture texture, float x, float y, float width, float height, Color tint)
    {
        if (textures.GpuDisplay(texture) is { } t)
        {
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(x, y, width, height), Vector2.Zero, 0f, tint);
        }
    }

    /// <summary>Releases the GPU texture of a picture that will not be drawn again (see <see cref="TextureLibrary.Forget"/>).</summary>
    public void Forget(EngineTexture texture) => textures.Forget(texture);

    /// <summary>Draws one line of text with its top left at (x, y).</summary>
    public void DrawText(UiFont font, string text, float x, float y, float size, Color color, float spacing = 0f) =>
        Raylib.DrawTextEx(font.Font, text, new Vector2(x, y), size, spacing, color);

    /// <summary>Draws part of a text (no string is made: it is encoded on the stack), top left at (x, y).</summary>
    public unsafe void DrawText(UiFont font, ReadOnlySpan<char> text, float x, float y, float size, Color color, float spacing = 0f)
    {
        const int StackBytes = 2048;
        int most = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = most > StackBytes ? ArrayPool<byte>.Shared.Rent(most) : null;
        Span<byte> buffer = rented ?? stackalloc byte[StackBytes];
        int length = Encoding.UTF8.GetBytes(text, buffer);
        buffer[length] = 0;
        fixed (byte* utf8 = buffer)
        {
            Raylib.DrawTextEx(font.Font, (sbyte*)utf8, new Vector2(x, y), size, spacing, color);
        }

        if (rented is not null)
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Width and height of one line of text.</summary>
    public static Vector2 MeasureText(UiFont font, string text, float size, float spacing = 0f) =>
        Raylib.MeasureTextEx(font.Font, text, size, spacing);

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/>: at spaces where a line
    /// holds whole words, between any two characters otherwise (Chinese has no spaces); newlines always break.
    /// </summary>
    public static List<string> WrapText(UiFont font, string text, float size, float maxWidth, float spacing = 0f)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            var line = new StringBuilder();
            int lastSpace = -1;
            var elements = System.Globalization.StringInfo.GetTextElementEnumerator(paragraph);
            while (elements.MoveNext())
            {
                string element = elements.GetTextElement();
                line.Append(element);
                if (element == " ")
                {
                    lastSpace = line.Length - 1;
                }

                if (line.Length > element.Length && MeasureText(font, line.ToString(), size, spacing).X > maxWidth)
                {
                    if (lastSpace > 0)
                    {
                        lines.Add(line.ToString(0, lastSpace));
                        line.Remove(0, lastSpace + 1);
                    }
                    else
                    {
                        line.Length -= element.Length;
                        lines.Add(line.ToString());
                        line.Clear().Append(element);
                    }

                    lastSpace = -1;
                }
            }

            lines.Add(line.ToString());
        }

        return lines;
    }

    /// <summary>Draws wrapped text from (x, y) downwards; returns the height used.</summary>
    public float DrawWrappedText(UiFont font, string text, float x, float y, float size, float maxWidth, Color color, float lineSpacing = 1.3f)
    {
        float lineHeight = size * lineSpacing;
        List<string> lines = WrapText(font, text, size, maxWidth);
        for (int i = 0; i < lines.Count; i++)
        {
            DrawText(font, lines[i], x, y + (i * lineHeight), size, color);
        }

        return lines.Count * lineHeight;
    }
}
