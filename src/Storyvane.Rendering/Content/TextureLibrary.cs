using Raylib_cs;
using Storyvane.Engine.Logging;
using Storyvane.Rendering.Grading;
using EngineTexture = Storyvane.Engine.Rendering.Texture;

namespace Storyvane.Rendering.Content;

/// <summary>
/// Turns the engine's texture handles into GPU textures, CPU pixels and look-up tables, each loaded once.
/// A texture that cannot be loaded is logged once and treated as missing.
/// </summary>
public sealed unsafe class TextureLibrary(GameLog log) : IDisposable
{
    private readonly Dictionary<EngineTexture, Texture2D?> gpu = [];
    private readonly Dictionary<EngineTexture, CpuImage?> cpu = [];
    private readonly Dictionary<EngineTexture, LookupTable3D?> tables = [];

    /// <summary>The GPU texture of <paramref name="texture"/>, or null when it has no loadable pixels.</summary>
    public Texture2D? Gpu(EngineTexture texture)
    {
        if (gpu.TryGetValue(texture, out Texture2D? cached))
        {
            return cached;
        }

        Texture2D? result = null;
        if (Cpu(texture) is { } image)
        {
            fixed (byte* data = image.Rgba)
            {
                var raw = new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Texture2D t = Raylib.LoadTextureFromImage(raw);
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                result = t;
            }
        }

        gpu[texture] = result;
        return result;
    }

    /// <summary>The pixels of <paramref name="texture"/> (RGBA8, rows from the top), or null.</summary>
    public CpuImage? Cpu(EngineTexture texture)
    {
        if (cpu.TryGetValue(texture, out CpuImage? cached))
        {
            return cached;
        }

        CpuImage? result = null;
        if (texture.Pixels is { } pixels)
        {
            if (texture.Width > 0 && texture.Height > 0 && pixels.Length == texture.Width * texture.Height * 4)
            {
                result = new CpuImage(texture.Width, texture.Height, pixels);
            }
            else
            {
                log.Warning("Texture '{0}': {1} pixel bytes do not make a {2}x{3} RGBA8 image; it is not drawn.", texture.Name, pixels.Length, texture.Width, texture.Height);
            }
        }
        else if (texture.SourcePath is { } path && !path.EndsWith(".cube", StringComparison.OrdinalIgnoreCase))
        {
            result = LoadImageFile(texture.Name, path);
        }

        cpu[texture] = result;
        return result;
    }

    /// <summary>
    /// The 3D table of <paramref name="texture"/>: a <c>.cube</c> file, or a strip image (width = height²); null when it is
    /// neither, with the reason logged once.
    /// </summary>
    public LookupTable3D? Table(EngineTexture texture, bool allowCube)
    {
        if (tables.TryGetValue(texture, out LookupTable3D? cached))
        {
            return cached;
        }

        LookupTable3D? table = null;
        if (texture.SourcePath is { } path && path.EndsWith(".cube", StringComparison.OrdinalIgnoreCase))
        {
            if (!allowCube)
            {
                log.Warning("Look-up texture '{0}': a .cube file is accepted for the external look-up only; a low-range look-up must be a strip image.", texture.Name);
            }
            else
            {
                try
                {
                    table = LookupTable3D.ParseCube(File.ReadAllText(path), path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
                {
                    log.Warning("Look-up texture '{0}' could not be read: {1}", texture.Name, e.Message);
                }
            }
        }
        else if (Cpu(texture) is { } image)
        {
            table = LookupTable3D.FromStrip(image.Rgba, image.Width, image.Height);
            if (table is null)
            {
                log.Warning("Look-up texture '{0}' is {1}x{2}; a strip look-up must be size² wide and size high (e.g. 1024x32).", texture.Name, image.Width, image.Height);
            }
        }

        tables[texture] = table;
        return table;
    }

    public void Dispose()
    {
        foreach (Texture2D? t in gpu.Values)
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        gpu.Clear();
    }

    private CpuImage? LoadImageFile(string name, string path)
    {
        if (!File.Exists(path))
        {
            log.Warning("Texture '{0}': file '{1}' does not exist; it is not drawn.", name, path);
            return null;
        }

        Image image = Raylib.LoadImage(path);
        if (image.Data == null)
        {
            log.Warning("Texture '{0}': '{1}' is not a readable image; it is not drawn.", name, path);
            return null;
        }

        try
        {
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new CpuImage(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
