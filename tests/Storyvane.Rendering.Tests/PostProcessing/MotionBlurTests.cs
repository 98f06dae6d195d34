using System.Numerics;
using Storyvane.Engine;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Timing;
using Storyvane.Rendering.Passes;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Rendering.Tests.PostProcessing;

[Collection(WindowCollection.Name)]
public sealed class MotionBlurTests(WindowFixture window)
{
    private static PostProcessFrame Blur(float shutter, int samples = 16) => PostProcessFrame.None with { MotionBlur = new MotionBlurParameters(shutter, samples) };

    /// <summary>The linear light along x, averaged over rows y0..y0+rows.</summary>
    private static double[] Profile(Picture picture, int y0, int rows)
    {
        var profile = new double[picture.Width];
        for (int x = 0; x < picture.Width; x++)
        {
            for (int y = y0; y < y0 + rows; y++)
            {
                profile[x] += Picture.Linear(picture.At(x, y).Y) / rows;
            }
        }

        return profile;
    }

    /// <summary>Where the profile crosses <paramref name="level"/> going outwards from <paramref name="inside"/> in direction <paramref name="step"/>, interpolated.</summary>
    private static double Crossing(double[] profile, int inside, int step, double level)
    {
        for (int x = inside; x + step >= 0 && x + step < profile.Length; x += step)
        {
            if (profile[x] >= level && profile[x + step] < level)
            {
                return x + (step * (profile[x] - level) / (profile[x] - profile[x + step]));
            }
        }

        return double.NaN;
    }

    [Theory]
    [InlineData(8f, 360f, 8.0)]
    [InlineData(12f, 180f, 6.0)]
    [InlineData(10f, 270f, 7.5)]
    [InlineData(-8f, 360f, 8.0)]   // moving left
    [InlineData(40f, 360f, 14.0)]  // the longest blur: 5% of the height each way
    public void A_moving_sprite_is_smeared_along_its_motion_by_velocity_times_shutter(float speed, float shutter, double expected)
    {
        Assert.Equal(7, MotionBlurPass.MaxRadius(WindowFixture.Height));
        (var engine, var camera) = WindowFixture.NewScene();
        SpriteRenderer box = WindowFixture.Box(engine, 100, 50, 50, 40, Vector3.One);
        box.Depth = 1f;
        window.Render(camera, Blur(shutter));
        box.Transform.LocalPosition += new Vector3(speed, 0, 0);
        Picture picture = window.Render(camera, Blur(shutter));
        if (speed == 12f)
        {
            WindowFixture.Save(picture, "motion_blur");
        }

        double[] profile = Profile(picture, 55, 30);
        int left = 100 + (int)speed, right = left + 50;
        foreach ((int inside, int step) in new[] { (left + 25, -1), (right - 25, 1) })
        {
            double inner = Crossing(profile, inside, step, 0.9);
            double outer = Crossing(profile, inside, step, 0.1);
            double length = Math.Abs(outer - inner) / 0.8; // a box blur of length L rises from 10% to 90% over 0.8 L
            Assert.InRange(length, expected * 0.85, expected * 1.15);
            double edge = step < 0 ? left : right;
            Assert.InRange((inner + outer) / 2, edge - 1.0, edge + 1.0); // centred on the sprite's edge: it reaches past it
        }
    }

    [Fact]
    public void A_sprite_in_the_picture_s_last_partial_tiles_is_smeared_as_elsewhere()
    {
        // 256x144 in tiles of 7: the last column and the top row of tiles are cut short by the picture's edge
        Assert.NotEqual(0, WindowFixture.Width % MotionBlurPass.MaxRadius(WindowFixture.Height));
        Assert.NotEqual(0, WindowFixture.Height % MotionBlurPass.MaxRadius(WindowFixture.Height));
        (var engine, var camera) = WindowFixture.NewScene();
        SpriteRenderer box = WindowFixture.Box(engine, 216, 0, 30, 20, Vector3.One);
        box.Depth = 1f;
        window.Render(camera, Blur(360f));
        box.Transform.LocalPosition += new Vector3(8, 0, 0);
        Picture picture = window.Render(camera, Blur(360f));

        double[] top = Profile(picture, 0, 3), middle = Profile(picture, 8, 6);
        for (int x = 212; x < 256; x++)
        {
            Assert.InRange(top[x], middle[x] - 0.06, middle[x] + 0.06);
        }

        Assert.InRange(middle[224], 0.3, 0.7); // the left edge (x = 224) is smeared over 8 px, half way there
        Assert.InRange(top[224], 0.3, 0.7);
    }

    [Theory]
    [InlineData(5f, false)]  // the moving box behind the still one: the still one keeps its edge
    [InlineData(0.5f, true)] // in front of it: its blur runs over the still one
    public void A_blur_runs_only_over_what_lies_behind_the_moving_sprite(float movingDepth, bool overStill)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        SpriteRenderer moving = WindowFixture.Box(engine, 100, 50, 50, 40, Vector3.One);
        moving.Depth = movingDepth;
        SpriteRenderer still = WindowFixture.Box(engine, 162, 50, 50, 40, new Vector3(0, 0, 1));
        still.Depth = 1f;
        window.Render(camera, Blur(360f));
        moving.Transform.LocalPosition += new Vector3(12, 0, 0); // now x 112..162, touching the still box: 6 px each way
        Picture picture = window.Render(camera, Blur(360f));

        // the still box's first three columns: a box blur of 12 px centred on the edge covers them by 0.375 .. 0.21
        double white = Picture.Linear(picture.Mean(163, 55, 3, 30).X);
        if (overStill)
        {
            Assert.InRange(white, 0.2, 0.38);
        }
        else
        {
            Assert.Equal(0.0, white);
        }

        // the far side is smeared over the background either way (0.46 and 0.375 just outside the edge)
        Assert.InRange(Picture.Linear(picture.Mean(110, 55, 2, 30).X), 0.33, 0.5);
    }

    [Fact]
    public void Away_from_a_moving_sprite_s_blur_the_picture_is_the_scene_bit_for_bit()
    {
        (var engine, var camera) = WindowFixture.NewScene(new Vector4(0.2f, 0.3f, 0.4f, 1));
        WindowFixture.FullScreen(engine, Storyvane.Rendering.Content.GeneratedTextures.Grid("grid", 64, 36, 8)).SortingOrder = -1;
        SpriteRenderer box = WindowFixture.Box(engine, 100, 50, 50, 40, new Vector3(0.9f, 0.5f, 0.1f), 2f);
        box.Depth = 1f;
        window.Render(camera, Blur(360f));
        box.Transform.LocalPosition += new Vector3(12, 0, 0); // now x 112..162, y 50..90, blurred by 6 px each way
        window.Render(camera, Blur(360f));
        FrameRenderer r = window.Renderer;
        r.Pipeline.Render(r.Scene, Blur(360f), r.Output, 7);
        var blurred = new Picture(r.ReadOutput(), WindowFixture.Width, WindowFixture.Height);
        r.Pipeline.Render(r.Scene, PostProcessFrame.None, r.Output, 7);
        var sharp = new Picture(r.ReadOutput(), WindowFixture.Width, WindowFixture.Height);

        // farther than a tile (the largest blur) and the blur from the box: every pixel as the scene pass drew it
        int margin = MotionBlurPass.MaxRadius(WindowFixture.Height) + 6 + 3, changedNear = 0;
        for (int y = 0; y < WindowFixture.Height; y++)
        {
            for (int x = 0; x < WindowFixture.Width; x++)
            {
                bool far = x < 112 - margin || x >= 162 + margin || y < 50 - margin || y >= 90 + margin;
                if (far)
                {
                    Assert.True(blurred.At(x, y) == sharp.At(x, y), $"({x}, {y}) changed");
                }
                else if (blurred.At(x, y) != sharp.At(x, y))
                {
                    changedNear++;
                }
            }
        }

        // the blur covers 12 columns across each of the two upright edges, 40 rows; a few round to what they were
        Assert.True(changedNear > 0.8 * 2 * 12 * 40, $"the blur changed only {changedNear} pixels near the box");
    }

    [Fact]
    public void A_wide_low_picture_of_many_tiles_is_smeared_alike_at_both_ends()
    {
        // 1024x48: tiles of 2 px, 512x24 of them, many more than the tile step keeps one to a bin
        const int w = 1024, h = 48;
        Assert.NotNull(window.Window);
        using var renderer = new FrameRenderer(new GameLog(), w, h);
        var engine = new GameEngine(new ManualClock());
        Camera camera = engine.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.ViewWidth = w;
        camera.ClearColor = new Vector4(0, 0, 0, 1);
        SpriteRenderer first = WindowFixture.Box(engine, 40, 10, 30, 20, Vector3.One);
        SpriteRenderer last = WindowFixture.Box(engine, 940, 10, 30, 20, Vector3.One);
        first.Depth = last.Depth = 1f;
        renderer.Render(camera, Blur(360f));
        first.Transform.LocalPosition += new Vector3(4, 0, 0);
        last.Transform.LocalPosition += new Vector3(4, 0, 0);
        renderer.Render(camera, Blur(360f));
        var picture = new Picture(renderer.ReadOutput(), w, h);

        // each box's edges smeared over 4 px (the longest blur here, 2 px each way): the same at both ends
        for (int dx = -3; dx <= 3; dx++)
        {
            double a = Picture.Linear(picture.Mean(44 + dx, 12, 1, 16).Y), b = Picture.Linear(picture.Mean(944 + dx, 12, 1, 16).Y);
            Assert.InRange(b, a - 0.03, a + 0.03);
        }

        Assert.InRange(Picture.Linear(picture.Mean(43, 12, 1, 16).Y), 0.2, 0.55);
        Assert.InRange(Picture.Linear(picture.Mean(944, 12, 1, 16).Y), 0.45, 0.8);
    }

    [Fact]
    public void A_still_frame_is_left_exactly_unchanged()
    {
        (var engine, var camera) = WindowFixture.NewScene(new Vector4(0.2f, 0.3f, 0.4f, 1));
        WindowFixture.Box(engine, 40, 20, 90, 60, new Vector3(0.9f, 0.5f, 0.1f), 2f);
        WindowFixture.FullScreen(engine, Storyvane.Rendering.Content.GeneratedTextures.Grid("grid", 64, 36, 8)).SortingOrder = -1;
        window.Render(camera, Blur(360f));
        window.Render(camera, Blur(360f)); // nothing moved since the last frame
        FrameRenderer r = window.Renderer;
        r.Pipeline.Render(r.Scene, Blur(360f), r.Output, 7);
        byte[] blurred = r.ReadOutput();
        r.Pipeline.Render(r.Scene, PostProcessFrame.None, r.Output, 7);
        Assert.Equal(r.ReadOutput(), blurred);
    }

    [Fact]
    public void A_cut_has_no_motion_blur()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        SpriteRenderer box = WindowFixture.Box(engine, 100, 50, 50, 40, Vector3.One);
        window.Render(camera, Blur(360f));
        box.Transform.LocalPosition += new Vector3(10, 0, 0);
        camera.Cut();
        Picture picture = window.Render(camera, Blur(360f));
        Assert.True(picture.Mean(104, 55, 4, 30).Y < 2, "nothing is smeared where the box was");
        Assert.True(picture.Mean(112, 55, 4, 30).Y > 250, "the box's edge stays sharp");
    }
}
