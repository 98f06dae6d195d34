using System.Runtime.InteropServices;

namespace Storyvane.Rendering.Native;

/// <summary>The few OpenGL calls Raylib does not expose (finishing, clearing one attachment, reading one, copying a texture, choosing the attachments drawn, samplers, 3D textures, sRGB textures and their mipmaps), taken from the system's GL library.</summary>
internal static unsafe partial class GlNative
{
    private const string Library = "libGL.so.1";

    /// <summary>Blocks until the GPU has finished every queued command (a no-op where the GL library is missing).</summary>
    public static void Finish()
    {
        try
        {
            glFinish();
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Clears colour attachment <paramref name="drawBuffer"/> of the bound framebuffer to <paramref name="value"/> (converted to its format).</summary>
    public static void ClearColorBuffer(int drawBuffer, System.Numerics.Vector4 value)
    {
        const uint Color = 0x1800;
        glClearBufferfv(Color, drawBuffer, (float*)&value);
    }

    /// <summary>Reads colour attachment <paramref name="attachment"/> of the bound framebuffer as RGBA floats, rows from the bottom.</summary>
    public static void ReadColorAttachment(int attachment, int width, int height, float* into)
    {
        const uint ColorAttachment0 = 0x8CE0, Rgba = 0x1908, Float = 0x1406, PackAlignment = 0x0D05;
        glReadBuffer(ColorAttachment0 + (uint)attachment);
        glPixelStorei(PackAlignment, 4);
        glReadPixels(0, 0, width, height, Rgba, Float, into);
        glReadBuffer(ColorAttachment0);
    }

    /// <summary>
    /// Copies the texels <paramref name="x"/>, <paramref name="y"/> (GL order, from the bottom left), <paramref name="width"/>
    /// x <paramref name="height"/> of level 0 of 2D texture <paramref name="source"/> to the same place in 2D texture
    /// <paramref name="destination"/> of the same format, bit for bit (no conversion, no filtering).
    /// </summary>
    public static void CopyTexture(uint source, uint destination, int x, int y, int width, int height)
    {
        const uint Texture2D = 0x0DE1;
        glCopyImageSubData(source, Texture2D, 0, x, y, 0, destination, Texture2D, 0, x, y, 0, width, height, 1);
    }

    /// <summary>
    /// Sets which colour attachments of the bound framebuffer draws write: attachment i when bit i of
    /// <paramref name="attachments"/> is set (the first four attachments).
    /// </summary>
    public static void DrawBuffers(int attachments)
    {
        const uint ColorAttachment0 = 0x8CE0, None = 0;
        uint* buffers = stackalloc uint[4];
        for (int i = 0; i < 4; i++)
        {
            buffers[i] = (attachments & (1 << i)) != 0 ? ColorAttachment0 + (uint)i : None;
        }

        glDrawBuffers(4, buffers);
    }

    [LibraryImport(Library, EntryPoint = "glGenSamplers")]
    internal static partial void GenSamplers(int count, uint* samplers);

    [LibraryImport(Library, EntryPoint = "glDeleteSamplers")]
    internal static partial void DeleteSamplers(int count, uint* samplers);

    [LibraryImport(Library, EntryPoint = "glSamplerParameteri")]
    internal static partial void SamplerParameteri(uint sampler, uint name, int value);

    [LibraryImport(Library, EntryPoint = "glBindSampler")]
    internal static partial void BindSampler(uint unit, uint sampler);

    [LibraryImport(Library)]
    private static partial void glFinish();

    [LibraryImport(Library)]
    private static partial void glCopyImageSubData(uint source, uint sourceTarget, int sourceLevel, int sourceX, int sourceY, int sourceZ, uint destination, uint destinationTarget, int destinationLevel, int destinationX, int destinationY, int destinationZ, int width, int height, int depth);

    [LibraryImport(Library)]
    private static partial void glDrawBuffers(int count, uint* buffers);

    [LibraryImport(Library)]
    private static partial void glReadBuffer(uint mode);

    [LibraryImport(Library)]
    private static partial void glPixelStorei(uint name, int value);

    [LibraryImport(Library)]
    private static partial void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);

    [LibraryImport(Library)]
    private static partial void glClearBufferfv(uint buffer, int drawBuffer, float* value);

    [LibraryImport(Library, EntryPoint = "glGenTextures")]
    internal static partial void GenTextures(int count, uint* textures);

    [LibraryImport(Library, EntryPoint = "glDeleteTextures")]
    internal static partial void DeleteTextures(int count, uint* textures);

    [LibraryImport(Library, EntryPoint = "glIsTexture")]
    internal static partial byte IsTexture(uint texture);

    [LibraryImport(Library, EntryPoint = "glBindTexture")]
    internal static partial void BindTexture(uint target, uint texture);

    [LibraryImport(Library, EntryPoint = "glActiveTexture")]
    internal static partial void ActiveTexture(uint unit);

    [LibraryImport(Library, EntryPoint = "glTexParameteri")]
    internal static partial void TexParameteri(uint target, uint name, int value);

    [LibraryImport(Library, EntryPoint = "glTexImage2D")]
    internal static partial void TexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);

    [LibraryImport(Library, EntryPoint = "glGenerateMipmap")]
    internal static partial void GenerateMipmap(uint target);

    [LibraryImport(Library, EntryPoint = "glTexImage3D")]
    internal static partial void TexImage3D(uint target, int level, int internalFormat, int width, int height, int depth, int border, uint format, uint type, void* pixels);
}
