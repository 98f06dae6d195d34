using System.Runtime.InteropServices;

namespace Storyvane.Rendering.Native;

/// <summary>The few OpenGL 1.x calls Raylib does not expose, taken from the system's GL library.</summary>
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
}
