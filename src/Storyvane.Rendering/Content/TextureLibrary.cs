using Raylib_cs;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Storage;
using Storyvane.Rendering.Grading;
using Storyvane.Rendering.Native;
using EngineTexture = Storyvane.Engine.Rendering.Texture;

namespace Storyvane.Rendering.Content;

/// <summary>
/// Turns the engine's texture handles into GPU textures, CPU pixels and look-up tables, each loaded once.
/// A texture that cannot be loaded is logged once and treated as missing.
/// </summary>
/// <remarks>
/// Colour spaces: every image is sRGB-encoded colour. <see cref="Gpu"/> gives it as an sRGB texture with mipmaps, so
/// the GPU decodes each texel to linear light before it filters (sprites, lens dirt and vignette masks are all read
/// that way); <see cref="GpuDisplay"/> gives the code values as they are, for UI drawn into the display-referred
/// output. Look-up strips are data, not pictures: their code values are the sRGB-encoded display values in and out.
/// </remarks>
public sealed unsafe class TextureLibrary(GameLog log) : IDisposable
{
    private readonly Dictionary<EngineTexture, Texture2D?> gpu = [];
    private readonly Dictionary<EngineTexture, Texture2D?> display = [];
    private readonly Dictionary<EngineTexture, CpuImage?> cpu = [];
    private readonly Dictionary<EngineTexture, LookupTable3D?> tables = [];

    /// <summary>Counts the textures released by <see cref="Forget"/>: a texture loaded again may come back under the same handle with other pixels.</summary>
    public int Generation { get; private set; }

    /// <summary>
    /// <paramref name="texture"/> as an sRGB texture with a full mip chain and trilinear filtering: reads give linear
    /// light, filtered after the decode, and a texture drawn smaller than its pixels averages them in linear light.
    /// Null when it has no loadable pixels.
    /// </summary>
    public Texture2D? Gpu(EngineTexture texture) => Load(texture, gpu, srgb: true);

    /// <summary>
    /// <paramref name="texture"/> with its code values as they are (bilinear, no mipmaps), for UI drawn into the
    /// sRGB-encoded output. Null when it has no loadable pixels.
    /// </summary>
    public Texture2D? GpuDisplay(EngineTexture texture) => Load(texture, display, srgb: false);

    private Texture2D? Load(EngineTexture texture, Dictionary<EngineTexture, Texture2D?> cache, bool srgb)
    {
        if (cache.TryGetValue(texture, out Texture2D? cached))
        {
            return cached;
        }

        Texture2D? result = null;
        if (Cpu(texture) is { } image)
        {
            result = srgb ? UploadSrgb(image) : UploadDisplay(image);
        }

        cache[texture] = result;
        return result;
    }

    /// <summary>Uploads <paramref name="image"/>'s code values as they are (bilinear, clamped, no mipmaps).</summary>
    internal static Texture2D UploadDisplay(CpuImage image)
    {
        fixed (byte* data = image.Rgba)
        {
            var raw = new Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Texture2D t = Raylib.LoadTextureFromImage(raw);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            return t;
        }
    }

    private static Texture2D UploadSrgb(CpuImage image)
    {
        const uint texture2D = 0x0DE1, rgba = 0x1908, unsignedByte = 0x1401;
        const int srgb8Alpha8 = 0x8C43, linear = 0x2601, linearMipmapLinear = 0x2703, clampToEdge = 0x812F;
        uint id;
        GlNative.GenTextures(1, &id);
        GlNative.BindTexture(texture2D, id);
        fixed (byte* data = image.Rgba)
        {
            GlNative.TexImage2D(texture2D, 0, srgb8Alpha8, image.Width, image.Height, 0, rgba, unsignedByte, data);
        }

        // The mip chain of an sRGB texture is averaged in linear light.
        GlNative.GenerateMipmap(texture2D);
        GlNative.TexParameteri(texture2D, 0x2801, linearMipmapLinear); // min filter
        GlNative.TexParameteri(texture2D, 0x2800, linear);             // mag filter
        GlNative.TexParameteri(texture2D, 0x2802, clampToEdge);        // wrap s
        GlNative.TexParameteri(texture2D, 0x2803, clampToEdge);        // wrap t
        GlNative.BindTexture(texture2D, 0);
        int levels = 1 + (int)Math.Log2(Math.Max(image.Width, image.Height));
        return new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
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
                    table = LookupTable3D.ParseCube(LimitedFile.ReadAllText(path, LimitedFile.LargeFileBytes), path);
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

    /// <summary>
    /// Releases what was loaded for <paramref name="texture"/> (its GPU textures, pixels and table), for a handle that
    /// will not be drawn again, such as a picture whose file was written anew. A later use loads it again.
    /// </summary>
    public void Forget(EngineTexture texture)
    {
        foreach (Dictionary<EngineTexture, Texture2D?> cache in (ReadOnlySpan<Dictionary<EngineTexture, Texture2D?>>)[gpu, display])
        {
            if (cache.Remove(texture, out Texture2D? loaded) && loaded is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        cpu.Remove(texture);
        tables.Remove(texture);
        Generation++;
    }

    public void Dispose()
    {
        foreach (Texture2D? t in gpu.Values.Concat(display.Values))
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        gpu.Clear();
        display.Clear();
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
