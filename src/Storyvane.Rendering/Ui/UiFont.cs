using Raylib_cs;

namespace Storyvane.Rendering.Ui;

/// <summary>
/// A TTF/OTF font rasterised at one pixel size for the characters it was loaded with (printable ASCII is always
/// included). Characters outside that set draw as the font's fallback glyph.
/// </summary>
public sealed class UiFont : IDisposable
{
    private bool disposed;

    private UiFont(Font font, int size)
    {
        Font = font;
        Size = size;
    }

    /// <summary>Pixel size the glyphs were rasterised at.</summary>
    public int Size { get; }

    internal Font Font { get; }

    /// <summary>Loads <paramref name="path"/> at <paramref name="size"/> pixels with the characters of <paramref name="characters"/>.</summary>
    /// <exception cref="FileNotFoundException">The font file does not exist.</exception>
    /// <exception cref="InvalidDataException">The file is not a font Raylib can read.</exception>
    public static UiFont Load(string path, int size, string characters)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"Font file '{path}' does not exist.", path);
        }

        var codepoints = new SortedSet<int>();
        for (int c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }

        for (int i = 0; i < characters.Length; i += char.IsSurrogatePair(characters, i) ? 2 : 1)
        {
            int cp = char.ConvertToUtf32(characters, i);
            if (cp >= 32)
            {
                codepoints.Add(cp);
            }
        }

        int[] array = [.. codepoints];
        Font font = Raylib.LoadFontEx(path, size, array, array.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            throw new InvalidDataException($"'{path}' could not be read as a font.");
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new UiFont(font, size);
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            Raylib.UnloadFont(Font);
        }
    }
}
