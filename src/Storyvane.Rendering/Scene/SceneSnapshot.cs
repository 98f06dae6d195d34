using System.Diagnostics.CodeAnalysis;
using Raylib_cs;
using Storyvane.Rendering.Native;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Scene;

/// <summary>
/// A copy of the scene target as it stood after the first draws of a frame (its clear and the sprites at the bottom
/// of the picture), so that a later frame that begins with the very same draws starts from the copy instead of
/// drawing them again. The copy is bit for bit, so what is drawn over it comes out as it would have.
/// </summary>
/// <remarks>
/// One copy at a time, of the target's size with every attachment the target has (33 MB at 1280x720: half-float
/// colour, 32-bit depth, 32-bit float velocity with depth, the velocity alone); only the attachments the frame writes
/// are copied. The copy stays while the target and its size do, so a change in what the frames write (a sprite that
/// starts to move under motion blur) keeps it: making a copy that size takes the driver 8-9 ms, which a copy made
/// anew for each set of attachments cost the first frame of such a change. <see cref="Reserve"/> makes it ahead.
/// </remarks>
internal sealed class SceneSnapshot : IDisposable
{
    private readonly List<SpriteDraw> draws = [];
    private RenderTarget? copy;
    private RenderTarget? source;
    private SceneSetup setup;

    /// <summary>How many copies were made (each is a large allocation for the driver).</summary>
    public int CopiesMade { get; private set; }

    /// <summary>How many draws the copy holds (0: none kept).</summary>
    public int Count => copy is null ? 0 : draws.Count;

    /// <summary>
    /// How many of <paramref name="frame"/>'s first draws the copy stands for: all the draws it was kept after when
    /// they begin <paramref name="frame"/> unchanged from the same setup, else 0.
    /// </summary>
    public int Matches(SceneSetup frameSetup, List<SpriteDraw> frame)
    {
        if (copy is null || !setup.Equals(frameSetup) || frame.Count < draws.Count)
        {
            return 0;
        }

        for (int i = 0; i < draws.Count; i++)
        {
            if (!draws[i].Equals(frame[i]))
            {
                return 0;
            }
        }

        return draws.Count;
    }

    /// <summary>Keeps a copy of <paramref name="target"/> as it is now, after the first <paramref name="count"/> draws of <paramref name="frame"/>.</summary>
    public void Save(RenderTarget target, SceneSetup frameSetup, List<SpriteDraw> frame, int count)
    {
        if (Fit(target))
        {
            Rlgl.EnableFramebuffer(target.Target.Id); // making a framebuffer leaves none bound
        }

        Rlgl.DrawRenderBatchActive();
        CopyAttachments(target, copy, frameSetup.Attachments, new PixelBox(0, 0, target.Width, target.Height));
        setup = frameSetup;
        draws.Clear();
        for (int i = 0; i < count; i++)
        {
            draws.Add(frame[i]);
        }
    }

    /// <summary>
    /// Puts the pixels <paramref name="box"/> (GL order, from the bottom left) of the copy back into
    /// <paramref name="target"/> (the one it was taken from).
    /// </summary>
    public void Restore(RenderTarget target, PixelBox box)
    {
        if (box.Width <= 0 || box.Height <= 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        CopyAttachments(copy!, target, setup.Attachments, box);
    }

    /// <summary>
    /// Makes the copy for <paramref name="target"/> now, unless it is made, so that the first frame that keeps one
    /// does not pay for it. It stands for no draws until a frame is kept in it.
    /// </summary>
    public void Reserve(RenderTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        _ = Fit(target);
    }

    /// <summary>Releases the copy.</summary>
    public void Drop()
    {
        copy?.Dispose();
        copy = null;
        source = null;
        draws.Clear();
    }

    /// <summary>Makes the copy for <paramref name="target"/>, releasing one made for another target or size; true when it made one.</summary>
    [MemberNotNull(nameof(copy))]
    private bool Fit(RenderTarget target)
    {
        if (copy is not null && (copy.Width != target.Width || copy.Height != target.Height || !ReferenceEquals(source, target)))
        {
            Drop();
        }

        if (copy is null)
        {
            Rlgl.DrawRenderBatchActive();
            copy = RenderTarget.Create(target.Width, target.Height, target.Texture.Format, target.Second?.Format, target.Third?.Format, target.Fourth is not null);
            source = target;
            setup = default;
            CopiesMade++;
            return true;
        }

        return false;
    }

    public void Dispose() => Drop();

    private static void CopyAttachments(RenderTarget from, RenderTarget into, int attachments, PixelBox box)
    {
        GlNative.CopyTexture(from.Texture.Id, into.Texture.Id, box.X, box.Y, box.Width, box.Height);
        if ((attachments & 2) != 0 && from.Second is { } fromDepth && into.Second is { } intoDepth)
        {
            GlNative.CopyTexture(fromDepth.Id, intoDepth.Id, box.X, box.Y, box.Width, box.Height);
        }

        if ((attachments & 4) != 0 && from.Third is { } fromVelocity && into.Third is { } intoVelocity)
        {
            GlNative.CopyTexture(fromVelocity.Id, intoVelocity.Id, box.X, box.Y, box.Width, box.Height);
        }

        if ((attachments & 8) != 0 && from.Fourth is { } fromAlone && into.Fourth is { } intoAlone)
        {
            GlNative.CopyTexture(fromAlone.Id, intoAlone.Id, box.X, box.Y, box.Width, box.Height);
        }
    }
}
