using System.Numerics;
using Storyvane.Engine.Rendering;
using Storyvane.PostProcessing;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Tests.Scene;

[Collection(WindowCollection.Name)]
public sealed class VelocityTests(WindowFixture window)
{
    private static readonly PostProcessFrame Moving = PostProcessFrame.None with { MotionBlur = new MotionBlurParameters(360f, 8) };

    /// <summary>The velocity written at (x, y) from the top left, in pixels per frame with y down.</summary>
    private Vector2 VelocityAt(int x, int y)
    {
        float[] v = RenderTarget.ReadFloats(window.Renderer.Scene.Third!.Value);
        int p = ((((WindowFixture.Height - 1) - y) * WindowFixture.Width) + x) * 4;
        return new Vector2(v[p], -v[p + 1]);
    }

    [Theory]
    [InlineData("sprite", 6f, -3f, 6f, -3f)]
    [InlineData("camera", 4f, 2f, -4f, -2f)]   // the camera moving right and down moves the picture left and up
    [InlineData("sprite", 0f, 0f, 0f, 0f)]
    public void Each_sprite_writes_its_screen_motion_since_the_last_frame(string what, float dx, float dy, float vx, float vy)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        SpriteRenderer box = WindowFixture.Box(engine, 80, 40, 60, 50, Vector3.One);
        window.Render(camera, Moving);
        Engine.Scene.Transform moved = what == "camera" ? camera.Transform : box.Transform;
        moved.LocalPosition += new Vector3(dx, dy, 0);
        window.Render(camera, Moving);
        Vector2 v = VelocityAt(110, 65);
        Assert.InRange(v.X, vx - 0.01f, vx + 0.01f);
        Assert.InRange(v.Y, vy - 0.01f, vy + 0.01f);
    }

    /// <remarks>
    /// Temporal anti-aliasing reads the motion alone, from an attachment of two floats of its own; with motion blur on
    /// too both are written in the same draws and must agree bit for bit, and with it alone its attachment holds the
    /// motion as motion blur's would.
    /// </remarks>
    [Fact]
    public void Temporal_anti_aliasing_reads_the_same_motion_from_an_attachment_of_its_own()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        SpriteRenderer box = WindowFixture.Box(engine, 80, 40, 60, 50, Vector3.One);
        SpriteRenderer grower = WindowFixture.Box(engine, 200, 60, 40, 40, new Vector3(0.5f, 0.5f, 0.5f));
        grower.Color = new Vector4(0.5f, 0.5f, 0.5f, 0.6f); // blended over the clear: its motion is blended too
        var aa = new AntialiasingParameters(AntialiasingMode.TemporalAntialiasing);
        PostProcessFrame both = Moving with { Antialiasing = aa };
        window.Render(camera, both);
        box.Transform.LocalPosition += new Vector3(6.3f, -2.7f, 0);
        grower.Transform.LocalScale = new Vector3(1.5f, 1.25f, 1f);
        window.Render(camera, both);
        float[] withDepth = window.Renderer.Scene.ReadAttachmentFloats(2), alone = window.Renderer.Scene.ReadAttachmentFloats(3);
        int moving = 0, differ = 0;
        for (int i = 0; i < withDepth.Length; i += 4)
        {
            moving += withDepth[i] != 0 || withDepth[i + 1] != 0 ? 1 : 0;
            differ += BitConverter.SingleToInt32Bits(withDepth[i]) != BitConverter.SingleToInt32Bits(alone[i])
                || BitConverter.SingleToInt32Bits(withDepth[i + 1]) != BitConverter.SingleToInt32Bits(alone[i + 1]) ? 1 : 0;
        }

        Assert.True(moving > 60 * 50, $"{moving} pixels moved");
        Assert.Equal(0, differ);

        box.Transform.LocalPosition += new Vector3(6f, -3f, 0);
        window.Render(camera, PostProcessFrame.None with { Antialiasing = aa });
        alone = window.Renderer.Scene.ReadAttachmentFloats(3);
        int p = ((65 * WindowFixture.Width) + 110) * 4; // (110, 65) from the top left; rows read from the top
        Assert.InRange(alone[p], 5.99f, 6.01f);
        Assert.InRange(-alone[p + 1], -3.01f, -2.99f);
    }

    /// <remarks>
    /// The scene target says where its motion can be other than zero (temporal anti-aliasing draws the rest with a
    /// program that reads no motion): every pixel with a motion must lie in one of its boxes, with the jitter on, for
    /// a sprite half out of the picture, one growing and one blended; and the boxes hold little more than those.
    /// </remarks>
    [Fact]
    public void Every_moving_pixel_lies_in_a_box_the_scene_target_names()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        SpriteRenderer edge = WindowFixture.Box(engine, -20, 30, 40, 30, Vector3.One);
        SpriteRenderer grower = WindowFixture.Box(engine, 120, 80, 20, 20, new Vector3(0.5f, 0.5f, 0.5f));
        SpriteRenderer faint = WindowFixture.Box(engine, 200, 10, 30, 20, Vector3.One);
        faint.Color = new Vector4(1f, 1f, 1f, 0.3f);
        WindowFixture.Box(engine, 60, 100, 50, 30, Vector3.One); // still
        var taa = PostProcessFrame.None with { Antialiasing = new AntialiasingParameters(AntialiasingMode.TemporalAntialiasing) };
        window.Render(camera, taa);
        for (int f = 0; f < 3; f++)
        {
            edge.Transform.LocalPosition += new Vector3(7.3f, 2.1f, 0);
            grower.Transform.LocalScale *= 1.3f;
            faint.Transform.LocalPosition += new Vector3(-0.4f, 0.3f, 0);
            window.Render(camera, taa);
            RenderTarget scene = window.Renderer.Scene;
            Assert.True(scene.Moving.Known);
            float[] motion = scene.ReadAttachmentFloats(3);
            int moving = 0, outside = 0;
            for (int row = 0; row < WindowFixture.Height; row++)
            {
                for (int x = 0; x < WindowFixture.Width; x++)
                {
                    int p = ((row * WindowFixture.Width) + x) * 4, y = WindowFixture.Height - 1 - row;
                    if (motion[p] != 0 || motion[p + 1] != 0)
                    {
                        moving++;
                        outside += scene.Moving.Boxes.Any(b => x >= b.X && x < b.X + b.Width && y >= b.Y && y < b.Y + b.Height) ? 0 : 1;
                    }
                }
            }

            int area = scene.Moving.Boxes.Sum(b => b.Width * b.Height);
            Assert.True(moving > 1000, $"frame {f}: {moving} pixels moved");
            Assert.True(outside == 0, $"frame {f}: {outside} of {moving} moving pixels lie outside every box");
            Assert.True(area < 1.5 * moving, $"frame {f}: the boxes cover {area} pixels for {moving} moving ones");
        }
    }

    [Fact]
    public void A_growing_sprite_moves_each_point_by_its_own_amount()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        SpriteRenderer box = WindowFixture.Box(engine, 100, 40, 40, 40, Vector3.One);
        window.Render(camera, Moving);
        box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f); // the top left stays; the box grows to 60x60
        window.Render(camera, Moving);
        Vector2 nearCorner = VelocityAt(102, 42), farCorner = VelocityAt(157, 97);
        // a point at fraction f of the box moved by f x 20 px each way
        Assert.InRange(nearCorner.X, (2.5f / 60f * 20f) - 0.1f, (2.5f / 60f * 20f) + 0.1f);
        Assert.InRange(farCorner.X, (57.5f / 60f * 20f) - 0.1f, (57.5f / 60f * 20f) + 0.1f);
        Assert.InRange(farCorner.Y, (57.5f / 60f * 20f) - 0.1f, (57.5f / 60f * 20f) + 0.1f);
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("new texture")]
    [InlineData("first frame")]
    public void A_cut_a_new_texture_and_a_first_frame_have_no_motion(string what)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        SpriteRenderer box = WindowFixture.Box(engine, 80, 40, 60, 50, Vector3.One);
        if (what != "first frame")
        {
            window.Render(camera, Moving);
        }

        box.Transform.LocalPosition += new Vector3(9, 5, 0);
        if (what == "cut")
        {
            camera.Cut();
        }
        else if (what == "new texture")
        {
            box.Texture = Storyvane.Rendering.Content.GeneratedTextures.Solid("other", 8, 8, 255, 255, 255);
        }

        window.Render(camera, Moving);
        Assert.Equal(Vector2.Zero, VelocityAt(110, 65));
    }
}
