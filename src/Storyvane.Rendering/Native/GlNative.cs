using System.Runtime.InteropServices;

namespace Storyvane.Rendering.Native;

/// <summary>The few OpenGL calls Raylib does not expose (finishing, 3D textures, sRGB textures and their mipmaps), taken from the system's GL library.</summary>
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

    [LibraryImport(Library)]
    private static partial void glFinish();

    [LibraryImport(Library, EntryPoint = "glGenTextures")]
    internal static partial void GenTextures(int count, uint* textures);

    [LibraryImport(Library, EntryPoint = "glDeleteTextures")]
    internal static partial void DeleteTextures(int count, uint* textures);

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
