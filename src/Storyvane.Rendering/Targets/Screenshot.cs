using Raylib_cs;
using Storyvane.Engine.Storage;

namespace Storyvane.Rendering.Targets;

/// <summary>PNG files of render targets.</summary>
public static unsafe class Screenshot
{
    /// <summary>Writes <paramref name="target"/>'s picture to <paramref name="path"/> as a PNG, atomically.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public static void Save(RenderTarget target, string path) => SavePng(target.ReadPixels(), target.Width, target.Height, path);

    /// <summary>Writes RGBA8 pixels (rows from the top) as a PNG, atomically.</summary>
    public static void SavePng(byte[] rgba, int width, int height, string path)
    {
        byte[] png;
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            int size = 0;
            byte* extension = stackalloc byte[] { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
            byte* encoded = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)extension, &size);
            if (encoded == null || size <= 0)
            {
                throw new IOException($"Could not encode a {width}x{height} PNG for '{path}'.");
            }

            png = new ReadOnlySpan<byte>(encoded, size).ToArray();
            Raylib.MemFree(encoded);
        }

        AtomicFile.WriteAllBytes(path, png);
    }
}
