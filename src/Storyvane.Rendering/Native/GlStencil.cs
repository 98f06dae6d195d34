using System.Runtime.InteropServices;

namespace Storyvane.Rendering.Native;

/// <summary>
/// A stencil buffer lent to another target's framebuffer for a few passes, and the stencil state those passes use.
/// One pass marks pixels (writing a value where it draws; pixels it discards keep the cleared value) and the next
/// runs only where the mark is: on a software renderer a block of pixels that all fail the stencil test before
/// shading is not shaded at all, which a branch in the shader cannot achieve.
/// </summary>
internal sealed partial class GlStencil : IDisposable
{
    private const string Library = "libGL.so.1";
    private const uint Framebuffer = 0x8D40, Renderbuffer = 0x8D41, DepthStencilAttachment = 0x821A, Depth24Stencil8 = 0x88F0;
    private const uint StencilTest = 0x0B90, StencilBufferBit = 0x0400;
    private const uint Always = 0x0207, Equal = 0x0202, Keep = 0x1E00, Replace = 0x1E01;

    private uint buffer;
    private int width;
    private int height;

    /// <summary>
    /// Attaches the stencil buffer, of the given size (made or remade as needed), to the bound framebuffer and
    /// switches the stencil test on. The same buffer can be attached to several targets of that size in turn.
    /// </summary>
    public unsafe void Attach(int width, int height)
    {
        if (buffer == 0 || width != this.width || height != this.height)
        {
            Release();
            uint id;
            glGenRenderbuffers(1, &id);
            buffer = id;
            glBindRenderbuffer(Renderbuffer, buffer);
            glRenderbufferStorage(Renderbuffer, Depth24Stencil8, width, height);
            glBindRenderbuffer(Renderbuffer, 0);
            this.width = width;
            this.height = height;
        }

        glFramebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, buffer);
        glEnable(StencilTest);
    }

    /// <summary>Clears the stencil of the bound framebuffer to <paramref name="value"/>.</summary>
    public static void Clear(int value)
    {
        glStencilMask(0xFF);
        glClearStencil(value);
        glClear(StencilBufferBit);
    }

    /// <summary>Draws that follow write <paramref name="value"/> into the stencil wherever they write a pixel.</summary>
    public static void Mark(int value)
    {
        glStencilFunc(Always, value, 0xFF);
        glStencilOp(Keep, Keep, Replace);
    }

    /// <summary>Draws that follow run only where the stencil holds <paramref name="value"/>, and leave it as it is.</summary>
    public static void Only(int value)
    {
        glStencilFunc(Equal, value, 0xFF);
        glStencilOp(Keep, Keep, Keep);
    }

    /// <summary>Switches the test off and takes the stencil buffer off the bound framebuffer.</summary>
    public static void Detach()
    {
        glDisable(StencilTest);
        glFramebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, 0);
    }

    public void Dispose() => Release();

    private unsafe void Release()
    {
        if (buffer != 0)
        {
            uint id = buffer;
            glDeleteRenderbuffers(1, &id);
            buffer = 0;
        }
    }

    [LibraryImport(Library)]
    private static unsafe partial void glGenRenderbuffers(int count, uint* buffers);

    [LibraryImport(Library)]
    private static unsafe partial void glDeleteRenderbuffers(int count, uint* buffers);

    [LibraryImport(Library)]
    private static partial void glBindRenderbuffer(uint target, uint buffer);

    [LibraryImport(Library)]
    private static partial void glRenderbufferStorage(uint target, uint format, int width, int height);

    [LibraryImport(Library)]
    private static partial void glFramebufferRenderbuffer(uint target, uint attachment, uint bufferTarget, uint buffer);

    [LibraryImport(Library)]
    private static partial void glEnable(uint capability);

    [LibraryImport(Library)]
    private static partial void glDisable(uint capability);

    [LibraryImport(Library)]
    private static partial void glStencilMask(uint mask);

    [LibraryImport(Library)]
    private static partial void glClearStencil(int value);

    [LibraryImport(Library)]
    private static partial void glClear(uint mask);

    [LibraryImport(Library)]
    private static partial void glStencilFunc(uint function, int reference, uint mask);

    [LibraryImport(Library)]
    private static partial void glStencilOp(uint stencilFail, uint depthFail, uint pass);
}
