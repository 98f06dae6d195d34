using Raylib_cs;
using Storyvane.Engine.Storage;
using Storyvane.Rendering.Content;

namespace Storyvane.Rendering.Targets;

/// <summary>PNG files of render targets.</summary>
public static unsafe class Screenshot
{
    /// <summary>Writes <paramref name="target"/>'s picture to <paramref name="path"/> as a PNG, atomically.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public static void Save(RenderTarget target, string path) => SavePng(target.ReadPixels(), target.Width, target.Height, path);

    /// <summary>Writes RGBA8 pixels (rows from the top) as a PNG, atomically.</summary>
    public static void SavePng(byte[] rgba, int width, int height, string path) => AtomicFile.WriteAllBytes(path, EncodePng(rgba, width, height, path));

    /// <summary>The PNG file of RGBA8 pixels (rows from the top); <paramref name="what"/> names it in an error.</summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height, string what = "a picture")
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
                throw new IOException($"Could not encode a {width}x{height} PNG for '{what}'.");
            }

            png = new ReadOnlySpan<byte>(encoded, size).ToArray();
            Raylib.MemFree(encoded);
        }

        return png;
    }

    /// <summary>The RGBA8 pixels (rows from the top) of a PNG file's bytes.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a PNG picture.</exception>
    public static CpuImage DecodePng(byte[] png)
    {
        fixed (byte* data = png)
        {
            byte* extension = stackalloc byte[] { (byte)'.', (byte)'p', (byte)'n', (byte)'g', 0 };
            Image image = Raylib.LoadImageFromMemory((sbyte*)extension, data, png.Length);
            if (image.Data == null)
            {
                throw new InvalidDataException("The bytes are not a PNG picture.");
            }

            try
            {
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
                var rgba = new byte[image.Width * image.Height * 4];
                new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
                return new CpuImage(image.Width, image.Height, rgba);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    /// <summary>
    /// RGBA8 pixels scaled down to <paramref name="toWidth"/> x <paramref name="toHeight"/>: each pixel is the mean of
    /// the source pixels its area covers (a box filter).
    /// </summary>
    public static byte[] Shrink(byte[] rgba, int width, int height, int toWidth, int toHeight)
    {
        var result = new byte[toWidth * toHeight * 4];
        for (int y = 0; y < toHeight; y++)
        {
            int y0 = y * height / toHeight, y1 = Math.Max(y0 + 1, (y + 1) * height / toHeight);
            for (int x = 0; x < toWidth; x++)
            {
                int x0 = x * width / toWidth, x1 = Math.Max(x0 + 1, (x + 1) * width / toWidth);
                int r = 0, g = 0, b = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                {
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int i = ((sy * width) + sx) * 4;
                        r += rgba[i];
                        g += rgba[i + 1];
                        b += rgba[i + 2];
                        a += rgba[i + 3];
                    }
                }

                int n = (y1 - y0) * (x1 - x0);
                int o = ((y * toWidth) + x) * 4;
                result[o] = (byte)((r + (n / 2)) / n);
                result[o + 1] = (byte)((g + (n / 2)) / n);
                result[o + 2] = (byte)((b + (n / 2)) / n);
                result[o + 3] = (byte)((a + (n / 2)) / n);
            }
        }

        return result;
    }
}
