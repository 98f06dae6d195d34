/*
 * Checks that temporal anti-aliasing can draw unmoved pixels with its still program without
 * changing a bit of the result, and that a warmed-up frame allocates nothing. The first test draws
 * one scene through two sets of renderer, passes and target that differ only in whether the pass
 * is told where the motion is, then compares the floats read back. Both sets must get the same
 * frame numbers in order, because the passes carry history from one frame to the next. The second
 * test reads the thread's allocation counter around the pass alone.
 */
using System.Numerics;
using Storyvane.Engine;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Rendering;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Scene;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;
using Camera = Storyvane.Engine.Rendering.Camera;

namespace Storyvane.Rendering.Tests.PostProcessing;

/// <summary>
/// Temporal anti-aliasing draws the picture with its still program and only the boxes around what moved with the
/// full one; a second pipeline told nothing of where the motion is draws every pixel with the full one. Their
/// results must be equal bit for bit, frame after frame: a box too small (a fast, growing, blended or half
/// off-screen sprite, the jitter) leaves a moving pixel to the still program, which reads its history in the wrong
/// place.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TaaStillPixelsTests(WindowFixture window)
{
    private const int W = 640;
    private const int H = 360;

    /// <summary>
    /// Frame 0 is the first picture, 1 to 13 move the sprites, 14 to 17 pan the camera, 18 to 21
    /// stand still, 22 cuts, 23 stands still and 24 to 29 move the sprites again. The counters at
    /// the end show that this schedule reached all three ways of drawing.
    /// </summary>
    [Fact]
    public void Still_pixels_drawn_apart_come_out_as_the_full_pass_gives_them()
    {
        _ = window;
        using PipelineShaders shaders = PipelineShaders.Load();
        // Programs and textures are shared, but each side has its own scene renderer, passes and
        // target, so what one keeps between frames cannot reach the other.
        using var textures = new TextureLibrary(new GameLog());
        using var splitScene = new SceneRenderer(shaders, textures);
        using var fullScene = new SceneRenderer(shaders, textures);
        using var splitPasses = new ScenePasses(shaders);
        using var fullPasses = new ScenePasses(shaders);
        using RenderTarget split = FrameRenderer.CreateScene(W, H), full = FrameRenderer.CreateScene(W, H);

        (GameEngine engine, Camera camera) = WindowFixture.NewScene();
        // The view is as many units wide as the target has pixels, so the offsets in Move read as
        // pixels per frame.
        camera.ViewWidth = W;
        SpriteRenderer back = WindowFixture.Box(engine, 0, 0, W, H, Vector3.One, order: 0);
        back.Texture = GeneratedTextures.Backdrop("backdrop", 320, 180);
        SpriteRenderer fast = WindowFixture.Box(engine, 60, 100, 30, 24, new Vector3(1f, 0.7f, 0.3f), brightness: 4f);
        SpriteRenderer left = WindowFixture.Box(engine, -15, 200, 40, 30, new Vector3(0.2f, 0.9f, 1f), brightness: 2f);
        SpriteRenderer top = WindowFixture.Box(engine, 300, -10, 50, 20, new Vector3(1f, 0.2f, 0.6f), brightness: 3f);
        SpriteRenderer grower = WindowFixture.Box(engine, 450, 250, 20, 20, new Vector3(1f, 1f, 0.5f), brightness: 6f, order: 2);
        grower.Texture = GeneratedTextures.RadialMask("grower", 16, 16);
        grower.Color = new Vector4(1f, 1f, 0.5f, 0.6f);
        SpriteRenderer slow = WindowFixture.Box(engine, 520, 60, 16, 16, new Vector3(0.9f, 0.9f, 0.9f), brightness: 5f);
        var frame = PostProcessFrame.None with { Antialiasing = new AntialiasingParameters(AntialiasingMode.TemporalAntialiasing, Sharpness: 0.5f) };

        void Move()
        {
            // A step of 41.3 is more than the sprite's width of 30, so its old and new places do
            // not overlap.
            fast.Transform.LocalPosition += new Vector3(41.3f, 6.7f, 0);
            left.Transform.LocalPosition += new Vector3(2.6f, 0.4f, 0);
            top.Transform.LocalPosition += new Vector3(-3.1f, -1.3f, 0);
            // Growth compounds: after the 13 steps of frames 1 to 13 the sprite is about 2.4 times
            // its first size, and its edges move though its position is never set.
            grower.Transform.LocalScale *= 1.07f;
            slow.Transform.LocalPosition += new Vector3(0.3f, 0.2f, 0);
        }

        int boxesDrawn = 0, allStill = 0, allMoving = 0;
        for (int f = 0; f < 30; f++)
        {
            if (f is (>= 1 and < 14) or >= 24)
            {
                Move();
            }
            else if (f is >= 14 and < 18)
            {
                camera.Transform.LocalPosition += new Vector3(5f, 1f, 0); // a pan: every pixel moves
            }
            else if (f == 22)
            {
                camera.Cut();
            }

            // Both scenes take this one jitter; a sub-pixel offset between them would make the
            // pictures differ before the pass runs.
            Vector2 jitter = splitPasses.JitterOf(frame, (uint)f);
            splitScene.Render(camera, split, jitter, velocity: false, depth: false, velocityAlone: true);
            fullScene.Render(camera, full, jitter, velocity: false, depth: false, velocityAlone: true);
            // Has to stand after the scene is drawn and before the pass runs: without it the full
            // side could use boxes too, and the comparison would prove nothing.
            full.Moving.Forget();
            float[] a = splitPasses.Render(split, frame, (uint)f, 1f / 60f, splitScene.WasCut, null).ReadAttachmentFloats(0);
            float[] b = fullPasses.Render(full, frame, (uint)f, 1f / 60f, fullScene.WasCut, null).ReadAttachmentFloats(0);
            // A count of -1 means the whole picture went through the full program, 0 that nothing
            // moved, and more than 0 that boxes were drawn over the still picture.
            Assert.Equal(-1, fullPasses.Taa.MovingBoxCount);
            int boxes = splitPasses.Taa.MovingBoxCount;
            boxesDrawn += boxes > 0 ? 1 : 0;
            allStill += boxes == 0 ? 1 : 0;
            allMoving += boxes < 0 ? 1 : 0;
            int differ = 0, first = -1;
            for (int i = 0; i < a.Length; i++)
            {
                // Comparing bits tells 0 from -0 and lets a NaN equal a NaN with the same bits,
                // which == would not.
                if (BitConverter.SingleToInt32Bits(a[i]) != BitConverter.SingleToInt32Bits(b[i]))
                {
                    differ++;
                    // Four floats make a pixel: i = 2571 is pixel 642, reported as x 2, y 1.
                    first = first < 0 ? i / 4 : first;
                }
            }

            Assert.True(differ == 0, $"frame {f} ({boxes} moving boxes): {differ} values differ, the first at x {first % W}, y {first / W} from the top");
        }

        // every way of drawing the pass was met
        Assert.True(boxesDrawn >= 10, $"{boxesDrawn} frames drew moving boxes over the still picture");
        Assert.True(allStill >= 4, $"{allStill} frames were all still");
        // The pan lasts just four frames, so shortening it puts this minimum at risk.
        Assert.True(allMoving >= 4, $"{allMoving} frames were drawn all moving");
    }

    /// <summary>A steady frame of the pass with moving boxes allocates no managed memory (its box lists are reused).</summary>
    [Fact]
    public void A_frame_with_moving_boxes_allocates_nothing()
    {
        _ = window;
        using PipelineShaders shaders = PipelineShaders.Load();
        using var textures = new TextureLibrary(new GameLog());
        using var scene = new SceneRenderer(shaders, textures);
        using var passes = new ScenePasses(shaders);
        using RenderTarget target = FrameRenderer.CreateScene(W, H);
        (GameEngine engine, Camera camera) = WindowFixture.NewScene();
        camera.ViewWidth = W;
        WindowFixture.Box(engine, 0, 0, W, H, Vector3.One, order: 0);
        SpriteRenderer mover = WindowFixture.Box(engine, 60, 100, 30, 24, new Vector3(1f, 0.7f, 0.3f), brightness: 4f);
        var frame = PostProcessFrame.None with { Antialiasing = new AntialiasingParameters(AntialiasingMode.TemporalAntialiasing) };
        long allocated = 0;
        for (int f = 0; f < 40; f++)
        {
            mover.Transform.LocalPosition += new Vector3(3f, 0.5f, 0);
            scene.Render(camera, target, passes.JitterOf(frame, (uint)f), velocity: false, depth: false, velocityAlone: true);
            // Read after the scene is drawn, so that only the pass is measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            passes.Render(target, frame, (uint)f, 1f / 60f, scene.WasCut, null);
            if (f >= 20) // after the first frames' programs, targets and lists
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        // Shows that the box path was the one measured. After 40 steps of 3 the mover is at x 180,
        // still well inside the view.
        Assert.Equal(1, passes.Taa.MovingBoxCount);
        Assert.True(allocated == 0, $"{allocated} B allocated over 20 steady frames");
    }
}
