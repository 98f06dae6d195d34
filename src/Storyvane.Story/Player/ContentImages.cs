using System.Buffers.Binary;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Storage;

namespace Storyvane.Story.Player;

/// <summary>
/// Images of the content folder: the name <c>bg/night_street</c> is the file <c>bg/night_street.png</c> under the
/// content root. Textures are made once per name, with the size read from the PNG header; pixels are left to the
/// renderer. A name that breaks the content-path rule (<see cref="ContentPath"/>) finds nothing.
/// </summary>
public sealed class ContentImages(string contentRoot) : IImageSource
{
    private readonly Dictionary<string, Texture?> cache = new(StringComparer.Ordinal);
    private readonly string root = Path.GetFullPath(contentRoot);

    public Texture? Find(string image)
    {
        if (cache.TryGetValue(image, out Texture? known))
        {
            return known;
        }

        Texture? texture = null;
        if (ContentPath.TryResolve(root, image + ".png", out string path, out _) && File.Exists(path))
        {
            try
            {
                (int width, int height) = ReadPngSize(path);
                texture = new Texture(Path.GetFileName(image)) { SourcePath = path, Width = width, Height = height };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An image that can't be opened is as good as missing: the story says so with its place.
            }
        }

        cache[image] = texture;
        return texture;
    }

    /// <summary>Width and height from the IHDR chunk; 0 × 0 when the file is not a PNG.</summary>
    private static (int Width, int Height) ReadPngSize(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using FileStream stream = File.OpenRead(path);
        if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length
            || header[0] != 0x89 || header[1] != (byte)'P' || header[12] != (byte)'I' || header[13] != (byte)'H')
        {
            return (0, 0);
        }

        return (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
    }
}
