using System.Numerics;
using Raylib_cs;
using Storyvane.Engine;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Rendering;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.Scene;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;
using Camera = Storyvane.Engine.Rendering.Camera;

namespace Storyvane.Rendering.Tests.Scene;

/// <summary>
/// Frames that take pixels from the frame before or from the kept copy of the bottom of the picture, against a
/// second renderer that draws every sprite of every frame from scratch: the attachments written must be equal bit for
/// bit.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SceneReuseTests(WindowFixture window)
{
    private const int W = WindowFixture.Width;
    private const int H = WindowFixture.Height;

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void Kept_pixels_are_those_drawing_everything_again_gives(bool depth, bool velocity, bool velocityAlone)
    {
        _ = window;
        using var pair = new KeepingAndWhole();
        (SceneRenderer keeping, SceneRenderer whole, RenderTarget kept, RenderTarget drawn) = (pair.Keeping, pair.Whole, pair.Kept, pair.Drawn);

        (GameEngine engine, Camera camera) = WindowFixture.NewScene(new Vector4(0.1f, 0.2f, 0.3f, 1));
        SpriteRenderer back = WindowFixture.FullScreen(engine, GeneratedTextures.Backdrop("backdrop", 97, 61)); // drawn smaller: filtered
        back.SortingOrder = 0;
        back.Depth = 9f;
        SpriteRenderer veil = WindowFixture.Box(engine, 20, 70, 120, 50, new Vector3(0.8f, 0.5f, 0.2f), order: 1);
        veil.Texture = GeneratedTextures.RadialMask("veil", 32, 32);
        veil.Depth = 4f;
        SpriteRenderer mover = WindowFixture.Box(engine, 150, 20, 40, 30, new Vector3(0.3f, 1f, 0.6f), brightness: 2.5f, order: 2);
        mover.Texture = GeneratedTextures.RadialMask("mover", 16, 16);
        mover.Depth = 2f;

        // What changes before each frame, and how many sprites that frame may take as they were.
        (Action Change, int Reused)[] frames =
        [
            (() => { }, 0),                                                   // first frame: everything drawn
            (() => mover.Transform.LocalPosition += new Vector3(3.37f, 1.25f, 0), 0), // keeps a copy of the two below
            (() => mover.Transform.LocalPosition += new Vector3(-7.5f, 2.5f, 0), 2),   // from the copy, where the mover was and is
            (() => mover.Transform.LocalPosition += new Vector3(0.25f, -40f, 0), 2),
            (() => { }, velocity || velocityAlone ? 2 : 3),                    // still; with velocity its motion went to none
            (() => { }, 3),                                                    // nothing changed: the frame before as it is
            (() => veil.Color = new Vector4(1f, 0.5f, 0.2f, 0.7f), 0),       // the copy no longer holds: all drawn again
            (() => mover.Transform.LocalPosition += new Vector3(1, 1, 0), 1),  // the copy kept of the backdrop alone
            (() => mover.Transform.LocalPosition += new Vector3(1, 1, 0), 2),  // and of both again
            (() => camera.ClearColor = new Vector4(0.5f, 0, 0, 1), velocity || velocityAlone ? 2 : 3), // the backdrop covers the view: no clear to change
            (() => back.Color = new Vector4(0.8f, 0.8f, 0.8f, 1), 0),       // a fade: the backdrop's texels are kept
            (() => back.Color = new Vector4(0.6f, 0.6f, 0.6f, 1), 0),       // and drawn from
            (() => back.Color = new Vector4(0.6f, 0.6f, 0.6f, 0.5f), 0),    // now blended over the clear
            (() => { back.Color = new Vector4(0.6f, 0.6f, 0.6f, 0.25f); veil.Color = new Vector4(1, 1, 1, 0.5f); }, 0),
        ];

        for (int f = 0; f < frames.Length; f++)
        {
            frames[f].Change();
            keeping.Render(camera, kept, default, velocity, depth, velocityAlone);
            whole.Forget();
            whole.Render(camera, drawn, default, velocity, depth, velocityAlone);
            Assert.True(frames[f].Reused == keeping.ReusedCount, $"frame {f}: {keeping.ReusedCount} sprites reused, not {frames[f].Reused}");
            Assert.True(f < 10 || keeping.KeptTexelCount == 1, $"frame {f}: {keeping.KeptTexelCount} sprites' texels kept");
            Assert.Equal(3, whole.DrawnCount);
            AssertSame(kept, drawn, 0, f);
            if (depth || velocity)
            {
                AssertSame(kept, drawn, 1, f);
            }

            if (velocity)
            {
                AssertSame(kept, drawn, 2, f);
            }

            if (velocityAlone)
            {
                AssertSame(kept, drawn, 3, f);
            }
        }
    }

    /// <summary>
    /// The attachments a frame writes change as effects come and go (motion blur starts: depth and velocity; TAA: the
    /// velocity alone). The copy kept of the bottom of the picture is made once, ahead, for every attachment, and a
    /// frame after a change never takes what the copy held for another set: each frame equals one drawn whole.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1, 7, 7, 7, 1, 1, 1, 7 })]
    [InlineData(new[] { 3, 3, 3, 9, 9, 9, 15, 15, 15, 3, 3, 3 })]
    [InlineData(new[] { 1, 1, 1, 15, 1, 15, 15, 15 })]
    public void A_change_in_the_attachments_written_keeps_the_one_copy(int[] attachments)
    {
        _ = window;
        using var pair = new KeepingAndWhole();
        (SceneRenderer keeping, SceneRenderer whole, RenderTarget kept, RenderTarget drawn) = (pair.Keeping, pair.Whole, pair.Kept, pair.Drawn);
        keeping.Reserve(kept);

        (GameEngine engine, Camera camera) = WindowFixture.NewScene(new Vector4(0.1f, 0.2f, 0.3f, 1));
        SpriteRenderer back = WindowFixture.FullScreen(engine, GeneratedTextures.Backdrop("backdrop", 97, 61));
        back.Depth = 9f;
        SpriteRenderer mover = WindowFixture.Box(engine, 150, 20, 40, 30, new Vector3(0.3f, 1f, 0.6f), brightness: 2.5f, order: 2);
        mover.Depth = 2f;

        int reused = 0;
        for (int f = 0; f < attachments.Length; f++)
        {
            mover.Transform.LocalPosition += new Vector3(2.5f, 1.25f, 0);
            bool depth = (attachments[f] & 2) != 0, velocity = (attachments[f] & 4) != 0, alone = (attachments[f] & 8) != 0;
            keeping.Render(camera, kept, default, velocity, depth, alone);
            whole.Forget();
            whole.Render(camera, drawn, default, velocity, depth, alone);
            reused += keeping.ReusedCount;
            for (int a = 0; a < 4; a++)
            {
                if ((attachments[f] & (1 << a)) != 0 || (a == 1 && velocity))
                {
                    AssertSame(kept, drawn, a, f);
                }
            }
        }

        Assert.True(reused > 0, "no frame took anything from the copy");
        Assert.Equal(1, keeping.SnapshotCopiesMade);
    }

    /// <summary>
    /// A noisy texture drawn larger than its size (on whole and on fractional pixels) reads the same values through
    /// the full-size level alone as through the trilinear filter of its mip chain.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1.05f)]
    [InlineData(0.3f, 0.7f, 1.05f)]
    [InlineData(-10.5f, 3.25f, 1.5f)]
    [InlineData(0.4f, 0f, 1.7f)]
    [InlineData(-30.2f, -20.6f, 2.3f)]
    public void A_sprite_larger_than_its_texture_reads_the_same_from_its_full_size_level(float x, float y, float scale)
    {
        _ = window;
        using PipelineShaders shaders = PipelineShaders.Load();
        using var textures = new TextureLibrary(new GameLog());
        using var levelZero = new SceneRenderer(shaders, textures);
        using var trilinear = new SceneRenderer(shaders, textures) { ReadsLevelZeroOnly = false };
        using RenderTarget a = NewTarget(), b = NewTarget();
        (GameEngine engine, Camera camera) = WindowFixture.NewScene(new Vector4(0.2f, 0.1f, 0.4f, 1));
        SpriteRenderer sprite = WindowFixture.Box(engine, x, y, 0, 0, new Vector3(1f, 0.9f, 1.2f), brightness: 1.5f);
        sprite.Size = Vector2.Zero; // the texture's own size
        sprite.Transform.LocalScale = new Vector3(scale, scale, 1);
        sprite.Texture = Noise("noise", 120, 90);

        levelZero.Render(camera, a);
        trilinear.Render(camera, b);

        AssertSame(a, b, 0, 0);
        AssertSame(a, b, 1, 0);
    }

    /// <summary>
    /// A fading sprite whose texture is released and loaded again with other pixels (which may come back under the
    /// same GL name) is drawn from its new pixels, not from texels, a copy or an opacity kept of the old ones.
    /// </summary>
    [Theory]
    [InlineData(255)]
    [InlineData(40)] // no longer opaque: blended
    public void A_texture_loaded_anew_is_not_drawn_from_what_was_kept_of_the_old_one(byte alpha)
    {
        _ = window;
        using PipelineShaders shaders = PipelineShaders.Load();
        using var textures = new TextureLibrary(new GameLog());
        using var keeping = new SceneRenderer(shaders, textures);
        using var whole = new SceneRenderer(shaders, textures);
        using RenderTarget kept = NewTarget(), drawn = NewTarget();
        (GameEngine engine, Camera camera) = WindowFixture.NewScene();
        var pixels = new byte[8 * 8 * 4];
        Array.Fill(pixels, (byte)255);
        var picture = new Texture("picture") { Width = 8, Height = 8, Pixels = pixels };
        SpriteRenderer back = WindowFixture.FullScreen(engine, picture);
        for (int f = 0; f < 3; f++)
        {
            back.Color = new Vector4(1f - (0.1f * f), 1f - (0.1f * f), 1f - (0.1f * f), 1f); // a fade: texels kept
            keeping.Render(camera, kept);
        }

        Assert.Equal(1, keeping.KeptTexelCount);
        for (int i = 0; i < pixels.Length; i += 4) // the file written again: darker pixels under the same handle
        {
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 40;
            pixels[i + 3] = alpha;
        }

        textures.Forget(picture);
        back.Color = new Vector4(0.6f, 0.6f, 0.6f, 1f);
        keeping.Render(camera, kept);
        whole.Render(camera, drawn);

        AssertSame(kept, drawn, 0, 3);
        Assert.True(kept.ReadAttachmentFloats(0)[0] < 0.1f, "drawn from the new, darker pixels");
        Assert.Equal(1, whole.DrawnCount);
    }

    [Fact]
    public void Without_depth_or_velocity_the_depth_attachment_is_left_as_it_was()
    {
        (GameEngine engine, Camera camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, 10, 10, 40, 40, Vector3.One).Depth = 3f;
        SceneRenderer scene = window.Renderer.SceneRenderer;
        RenderTarget target = window.Renderer.Scene;
        scene.Render(camera, target, depth: true);
        camera.Cut();
        WindowFixture.Box(engine, 100, 10, 40, 40, Vector3.One).Depth = 5f;
        scene.Render(camera, target, depth: false);

        float[] depth = target.ReadAttachmentFloats(1), color = target.ReadAttachmentFloats(0);
        Assert.Equal(3f, depth[((20 * W) + 20) * 4]);
        Assert.Equal(SceneRenderer.FarDepth, depth[((20 * W) + 110) * 4]); // the new box's depth was not written
        Assert.Equal(1f, color[((20 * W) + 110) * 4]);                     // its colour was
    }

    /// <summary>Pseudo-random RGBA8 texels with partial alpha: neighbours differ, so any other filtering shows.</summary>
    private static Texture Noise(string name, int width, int height)
    {
        var pixels = new byte[width * height * 4];
        uint state = 12345;
        for (int i = 0; i < pixels.Length; i++)
        {
            state = (state * 1664525) + 1013904223;
            pixels[i] = (byte)(state >> 24);
        }

        return new Texture(name) { Width = width, Height = height, Pixels = pixels };
    }

    /// <summary>A renderer that keeps what it can and one that draws everything, each with its own target, on one set of programs.</summary>
    private sealed class KeepingAndWhole : IDisposable
    {
        private readonly PipelineShaders shaders = PipelineShaders.Load();
        private readonly TextureLibrary textures = new(new GameLog());

        public KeepingAndWhole()
        {
            Keeping = new SceneRenderer(shaders, textures);
            Whole = new SceneRenderer(shaders, textures);
        }

        public SceneRenderer Keeping { get; }

        public SceneRenderer Whole { get; }

        public RenderTarget Kept { get; } = NewTarget();

        public RenderTarget Drawn { get; } = NewTarget();

        public void Dispose()
        {
            Drawn.Dispose();
            Kept.Dispose();
            Whole.Dispose();
            Keeping.Dispose();
            textures.Dispose();
            shaders.Dispose();
        }
    }

    private static RenderTarget NewTarget() => RenderTarget.Create(
        W, H, PixelFormat.UncompressedR16G16B16A16, PixelFormat.UncompressedR32, PixelFormat.UncompressedR32G32B32A32, fourth: true);

    private static void AssertSame(RenderTarget kept, RenderTarget drawn, int attachment, int frame)
    {
        float[] a = kept.ReadAttachmentFloats(attachment), b = drawn.ReadAttachmentFloats(attachment);
        int differ = 0, first = -1;
        for (int i = 0; i < a.Length; i++)
        {
            if (BitConverter.SingleToInt32Bits(a[i]) != BitConverter.SingleToInt32Bits(b[i]))
            {
                differ++;
                first = first < 0 ? i : first;
            }
        }

        Assert.True(differ == 0, $"frame {frame}, attachment {attachment}: {differ} values differ; the first at pixel ({first / 4 % W}, {first / 4 / W}): {(first < 0 ? 0 : a[first])} kept, {(first < 0 ? 0 : b[first])} drawn");
    }
}
