using Raylib_cs;

namespace Storyvane.Rendering.Targets;

/// <summary>
/// An offscreen framebuffer with one colour texture (and optionally a second, a third and a fourth attachment),
/// filtered bilinearly and clamped at the edges. Draws write the first two attachments unless a pass asks for the
/// others.
/// </summary>
public sealed unsafe class RenderTarget : IDisposable
{
    private bool disposed;

    private RenderTarget(RenderTexture2D target, Texture2D? second, Texture2D? third, Texture2D? fourth)
    {
        Target = target;
        Second = second;
        Third = third;
        Fourth = fourth;
    }

    public int Width => Target.Texture.Width;

    public int Height => Target.Texture.Height;

    /// <summary>The colour texture.</summary>
    public Texture2D Texture => Target.Texture;

    /// <summary>The second colour attachment, when made with one.</summary>
    public Texture2D? Second { get; }

    /// <summary>The third colour attachment, when made with one.</summary>
    public Texture2D? Third { get; }

    /// <summary>
    /// The fourth colour attachment, when made with one: two 32-bit floats a texel (GL_RG32F, a format Raylib has no
    /// name for, so its <see cref="Texture2D.Format"/> is 0; read it with <see cref="ReadAttachmentFloats"/>).
    /// </summary>
    public Texture2D? Fourth { get; }

    internal RenderTexture2D Target { get; }

    /// <summary>
    /// Where the motion attachments (<see cref="Third"/>, <see cref="Fourth"/>) can hold a motion other than zero, as
    /// the scene renderer last wrote them; anywhere until it has.
    /// </summary>
    internal MovingPixels Moving { get; } = new();

    /// <summary>A new target; <paramref name="format"/> is the colour texture's pixel format.</summary>
    /// <param name="fourth">Also a fourth attachment, of two 32-bit floats.</param>
    /// <exception cref="InvalidOperationException">The driver refused the framebuffer.</exception>
    public static RenderTarget Create(int width, int height, PixelFormat format, PixelFormat? secondFormat = null, PixelFormat? thirdFormat = null, bool fourth = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0)
        {
            throw new InvalidOperationException("Could not create a framebuffer.");
        }

        Rlgl.EnableFramebuffer(fbo);
        Texture2D color = MakeTexture(width, height, format);
        Rlgl.FramebufferAttach(fbo, color.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Texture2D? second = null;
        if (secondFormat is { } sf)
        {
            second = MakeTexture(width, height, sf);
            Rlgl.FramebufferAttach(fbo, second.Value.Id, FramebufferAttachType.ColorChannel1, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.EnableFramebuffer(fbo); // attaching leaves the default framebuffer bound
            Rlgl.ActiveDrawBuffers(2);
        }

        Texture2D? third = null;
        if (secondFormat is not null && thirdFormat is { } tf)
        {
            third = MakeTexture(width, height, tf);
            Rlgl.FramebufferAttach(fbo, third.Value.Id, FramebufferAttachType.ColorChannel2, FramebufferAttachTextureType.Texture2D, 0);
        }

        Texture2D? fourthTexture = null;
        if (fourth)
        {
            fourthTexture = MakeTwoFloatTexture(width, height);
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.FramebufferAttach(fbo, fourthTexture.Value.Id, FramebufferAttachType.ColorChannel3, FramebufferAttachTextureType.Texture2D, 0);
        }

        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(color.Id);
            throw new InvalidOperationException($"Framebuffer {width}x{height} of {format} is incomplete.");
        }

        var target = new RenderTexture2D { Id = fbo, Texture = color, Depth = default };
        return new RenderTarget(target, second, third, fourthTexture);
    }

    /// <summary>The colour texture's pixels as RGBA8, rows from the top of the picture.</summary>
    public byte[] ReadPixels()
    {
        Image image = Raylib.LoadImageFromTexture(Texture);
        try
        {
            Raylib.ImageFlipVertical(&image);
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            }

            var bytes = new byte[Width * Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The RGBA of a 32-bit float texture, rows from the bottom (GL order); waits for the GPU (tests, tools).</summary>
    public static float[] ReadFloats(Texture2D texture)
    {
        if (texture.Format != PixelFormat.UncompressedR32G32B32A32)
        {
            throw new ArgumentException($"Texture {texture.Id} is {texture.Format}, not 32-bit float RGBA.", nameof(texture));
        }

        Image image = Raylib.LoadImageFromTexture(texture);
        try
        {
            var floats = new float[texture.Width * texture.Height * 4];
            new ReadOnlySpan<float>(image.Data, floats.Length).CopyTo(floats);
            return floats;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The pixels of colour attachment <paramref name="attachment"/> as floats, RGBA, rows from the top of the picture
    /// (a single-channel attachment reads as r, 0, 0, 1): the values the target holds, converted only to float.
    /// </summary>
    public float[] ReadAttachmentFloats(int attachment)
    {
        var values = new float[Width * Height * 4];
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(Target.Id);
        fixed (float* data = values)
        {
            Native.GlNative.ReadColorAttachment(attachment, Width, Height, data);
        }

        Rlgl.DisableFramebuffer();
        int row = Width * 4;
        var flipped = new float[values.Length];
        for (int y = 0; y < Height; y++)
        {
            Array.Copy(values, (Height - 1 - y) * row, flipped, y * row, row);
        }

        return flipped;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Rlgl.UnloadFramebuffer(Target.Id);
        Rlgl.UnloadTexture(Target.Texture.Id);
        if (Second is { } s)
        {
            Rlgl.UnloadTexture(s.Id);
        }

        if (Third is { } t)
        {
            Rlgl.UnloadTexture(t.Id);
        }

        if (Fourth is { } f)
        {
            Rlgl.UnloadTexture(f.Id);
        }
    }

    private static Texture2D MakeTexture(int width, int height, PixelFormat format)
    {
        uint id = Rlgl.LoadTexture(null, width, height, format, 1);
        var texture = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = format };
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static Texture2D MakeTwoFloatTexture(int width, int height)
    {
        const uint Texture2DTarget = 0x0DE1, Rg = 0x8227, Float = 0x1406;
        const int Rg32F = 0x8230, MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803, Linear = 0x2601, ClampToEdge = 0x812F;
        uint id;
        Native.GlNative.GenTextures(1, &id);
        Native.GlNative.BindTexture(Texture2DTarget, id);
        Native.GlNative.TexImage2D(Texture2DTarget, 0, Rg32F, width, height, 0, Rg, Float, null);
        Native.GlNative.TexParameteri(Texture2DTarget, MinFilter, Linear);
        Native.GlNative.TexParameteri(Texture2DTarget, MagFilter, Linear);
        Native.GlNative.TexParameteri(Texture2DTarget, WrapS, ClampToEdge);
        Native.GlNative.TexParameteri(Texture2DTarget, WrapT, ClampToEdge);
        Native.GlNative.BindTexture(Texture2DTarget, 0);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = 0 };
    }
}
