using System.Numerics;
using Storyvane.Engine;
using Storyvane.Engine.Rendering;
using Storyvane.PostProcessing;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Rendering.Tests.PostProcessing;

/// <summary>
/// Anti-aliasing of a white square turned by 20 degrees on black, against a 16x supersampled reference computed
/// from the square's geometry (4x4 samples per pixel). The square is drawn as 1/8-pixel high strips (sprites do not
/// turn), so every pixel centre samples the true edge: the plain picture is as aliased as a rasterised square.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AntialiasingTests(WindowFixture window)
{
    private const double Angle = 20 * Math.PI / 180;
    private const double Side = 70;
    private static readonly Vector2 Centre = new(128.3f, 72.6f);

    /// <summary>True when (x, y) (pixels from the top left) lies inside the turned square.</summary>
    private static bool Inside(double x, double y, double angle = Angle)
    {
        double dx = x - Centre.X, dy = y - Centre.Y;
        double u = (dx * Math.Cos(angle)) + (dy * Math.Sin(angle));
        double v = (-dx * Math.Sin(angle)) + (dy * Math.Cos(angle));
        return Math.Abs(u) <= Side / 2 && Math.Abs(v) <= Side / 2;
    }

    /// <summary>The share of each pixel the square covers, from 4x4 samples.</summary>
    private static double[,] Reference(double angle = Angle)
    {
        var r = new double[WindowFixture.Width, WindowFixture.Height];
        for (int y = 0; y < WindowFixture.Height; y++)
        {
            for (int x = 0; x < WindowFixture.Width; x++)
            {
                int n = 0;
                for (int j = 0; j < 4; j++)
                {
                    for (int i = 0; i < 4; i++)
                    {
                        n += Inside(x + ((i + 0.5) / 4), y + ((j + 0.5) / 4), angle) ? 1 : 0;
                    }
                }

                r[x, y] = n / 16.0;
            }
        }

        return r;
    }

    /// <summary>The square as horizontal strips 1/8 pixel high, each spanning the square's width at its middle.</summary>
    private static List<SpriteRenderer> Square(GameEngine engine, Vector2 offset, double angle = Angle)
    {
        var strips = new List<SpriteRenderer>();
        double half = Side / 2 * (Math.Cos(angle) + Math.Sin(angle));
        for (double y = Math.Floor(Centre.Y - half); y < Centre.Y + half; y += 0.125)
        {
            double mid = y + 0.0625;
            double left = double.NaN, right = double.NaN;
            foreach (double a in new[] { 0.0, Math.PI / 2, Math.PI, 3 * Math.PI / 2 })
            {
                // the four sides: intersect the line at height mid with each side's segment
                double ca = Math.Cos(angle + a), sa = Math.Sin(angle + a);
                Vector2 p0 = Centre + (new Vector2((float)((ca - sa) * Side / 2), (float)((sa + ca) * Side / 2)));
                Vector2 p1 = Centre + (new Vector2((float)((ca + sa) * Side / 2), (float)((sa - ca) * Side / 2)));
                if ((p0.Y - mid) * (p1.Y - mid) <= 0 && p0.Y != p1.Y)
                {
                    double x = p0.X + ((p1.X - p0.X) * (mid - p0.Y) / (p1.Y - p0.Y));
                    left = double.IsNaN(left) ? x : Math.Min(left, x);
                    right = double.IsNaN(right) ? x : Math.Max(right, x);
                }
            }

            if (right > left)
            {
                strips.Add(WindowFixture.Box(engine, (float)left + offset.X, (float)y + offset.Y, (float)(right - left), 0.125f, Vector3.One));
            }
        }

        return strips;
    }

    /// <summary>
    /// Mean error over the pixels within 1.5 px of the edge. Display-referred filters blend display values, so they
    /// are compared with the mean of the display values of the samples (the share covered); the temporal filter
    /// averages light, so it is compared in linear light.
    /// </summary>
    private static double EdgeError(Picture p, double[,] reference, bool linear)
    {
        double sum = 0;
        int n = 0;
        for (int y = 1; y < WindowFixture.Height - 1; y++)
        {
            for (int x = 1; x < WindowFixture.Width - 1; x++)
            {
                bool edge = false;
                for (int j = -1; j <= 1 && !edge; j++)
                {
                    for (int i = -1; i <= 1 && !edge; i++)
                    {
                        edge = reference[x + i, y + j] > 0 && reference[x + i, y + j] < 1;
                    }
                }

                if (edge)
                {
                    double value = p.At(x, y).Y / 255.0;
                    sum += Math.Abs((linear ? Picture.Linear(p.At(x, y).Y) : value) - reference[x, y]);
                    n++;
                }
            }
        }

        return sum / n;
    }

    private static PostProcessFrame With(AntialiasingParameters aa) => PostProcessFrame.None with { Antialiasing = aa };

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Fxaa_halves_the_edge_error_of_a_turned_square(bool fast, bool keepAlpha)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        Square(engine, Vector2.Zero);
        double[,] reference = Reference();
        double plain = EdgeError(window.Render(camera, PostProcessFrame.None), reference, linear: false);
        Picture filtered = window.Render(camera, With(new AntialiasingParameters(AntialiasingMode.FastApproximateAntialiasing, fast, keepAlpha)));
        if (!fast && !keepAlpha)
        {
            WindowFixture.Save(filtered, "fxaa");
        }

        double error = EdgeError(filtered, reference, linear: false);
        Assert.True(error <= plain * 0.5, $"edge error {error:F4} with FXAA, {plain:F4} without");
        Assert.Equal(255, filtered.AlphaAt(128, 72));
        Assert.Equal(255, filtered.AlphaAt(3, 3));
    }

    [Theory]
    [InlineData(SmaaQuality.Low)]
    [InlineData(SmaaQuality.Medium)]
    [InlineData(SmaaQuality.High)]
    public void Smaa_halves_the_edge_error_of_a_turned_square(SmaaQuality quality)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        Square(engine, Vector2.Zero);
        double[,] reference = Reference();
        Picture plainPicture = window.Render(camera, PostProcessFrame.None);
        double plain = EdgeError(plainPicture, reference, linear: false);
        Picture filtered = window.Render(camera, With(new AntialiasingParameters(AntialiasingMode.SubpixelMorphologicalAntialiasing, Quality: quality)));
        WindowFixture.Save(filtered, $"smaa_{quality.ToString().ToLowerInvariant()}");

        double error = EdgeError(filtered, reference, linear: false);
        Assert.True(error <= plain * 0.5, $"edge error {error:F4} with SMAA {quality}, {plain:F4} without");

        // Away from the edge nothing is blended: the inside and the background keep their levels (within the
        // output's dither, which differs from frame to frame by one level).
        Assert.InRange(filtered.Mean(120, 64, 16, 16).Y, plainPicture.Mean(120, 64, 16, 16).Y - 1, plainPicture.Mean(120, 64, 16, 16).Y + 1);
        Assert.InRange(filtered.Mean(2, 2, 16, 16).Y, plainPicture.Mean(2, 2, 16, 16).Y - 1, plainPicture.Mean(2, 2, 16, 16).Y + 1);
    }

    /// <remarks>
    /// Turned by 4 degrees, the square's sides are staircases of runs about 14 px long: a search of 4 steps (Low) finds
    /// the ends of few of them, 8 (Medium) of most, 16 (High) of all, so each quality is closer than the last.
    /// </remarks>
    [Fact]
    public void Smaa_searches_longer_runs_at_each_higher_quality()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        double angle = 4 * Math.PI / 180;
        Square(engine, Vector2.Zero, angle);
        double[,] reference = Reference(angle);
        double plain = EdgeError(window.Render(camera, PostProcessFrame.None), reference, linear: false);
        double[] errors = Enum.GetValues<SmaaQuality>()
            .Select(q => EdgeError(window.Render(camera, With(new AntialiasingParameters(AntialiasingMode.SubpixelMorphologicalAntialiasing, Quality: q))), reference, linear: false))
            .ToArray();
        string figures = $"plain {plain:F4}, Low {errors[0]:F4}, Medium {errors[1]:F4}, High {errors[2]:F4}";
        Assert.True(errors[0] > errors[1] && errors[1] > errors[2], figures);
        Assert.True(errors[2] <= plain * 0.5, figures);
    }

    [Fact]
    public void The_camera_layers_smaa_mode_and_quality_draw_through_the_camera()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        Square(engine, Vector2.Zero);
        PostProcessLayer layer = camera.GameObject.AddComponent<PostProcessLayer>();
        layer.Antialiasing = AntialiasingMode.SubpixelMorphologicalAntialiasing;
        layer.SubpixelMorphologicalAntialiasing.Quality = SmaaQuality.Low;
        engine.Tick();
        AntialiasingParameters? mapped = window.Renderer.Mapper.Map(layer).Antialiasing;
        Assert.Equal((AntialiasingMode.SubpixelMorphologicalAntialiasing, SmaaQuality.Low), (mapped?.Mode, mapped?.Quality));

        double[,] reference = Reference();
        double plain = EdgeError(window.Render(camera, PostProcessFrame.None), reference, linear: false);
        window.Renderer.Render(camera); // as the game draws
        double drawn = EdgeError(new Picture(window.Renderer.ReadOutput(), WindowFixture.Width, WindowFixture.Height), reference, linear: false);
        Assert.True(drawn <= plain * 0.5, $"edge error {drawn:F4} through the camera, {plain:F4} without");
    }

    /// <remarks>
    /// The edge filters lend a stencil buffer to the output for their passes. When the picture grows the buffer must
    /// grow with it: a framebuffer draws only where all its attachments reach, so a box beyond the old size would be
    /// missing from the output.
    /// </remarks>
    [Theory]
    [InlineData(AntialiasingMode.FastApproximateAntialiasing)]
    [InlineData(AntialiasingMode.SubpixelMorphologicalAntialiasing)]
    public void Edge_filters_draw_the_whole_picture_after_it_grows(AntialiasingMode mode)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, 200, 100, 50, 40, Vector3.One); // at 320x180 it covers 250..312 x 125..175 px
        PostProcessFrame frame = With(new AntialiasingParameters(mode));
        window.Render(camera, frame);
        const int Wide = 320, High = 180;
        try
        {
            window.Renderer.Resize(Wide, High);
            window.Renderer.Render(camera, frame);
            var picture = new Picture(window.Renderer.ReadOutput(), Wide, High);
            Assert.True(picture.Mean(286, 146, 8, 8).Y > 250, $"the box beyond the old size shows level {picture.Mean(286, 146, 8, 8).Y}");
            Assert.True(picture.Mean(300, 10, 8, 8).Y < 2, "the black beyond the old size stays black");
        }
        finally
        {
            window.Renderer.Resize(WindowFixture.Width, WindowFixture.Height);
        }
    }

    private static AntialiasingParameters Taa => new(AntialiasingMode.TemporalAntialiasing);

    /// <remarks>
    /// The reference integrates each whole pixel. The jitter spreads the 16 samples over the middle of the pixel (all
    /// of it at spread 1, three quarters at the default 0.75), and the new frame is rebuilt at the pixel centre from
    /// the cross of samples weighted by their distance, so the samples reach the whole pixel at either spread, with
    /// the default sharpening too (measured: 0.0185 at spread 1, 0.0167 at the defaults, 0.0703 without).
    /// </remarks>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.75f, 0.25f)]
    public void Taa_cuts_the_edge_error_by_two_thirds_after_16_still_frames(float spread, float sharpness)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        Square(engine, Vector2.Zero);
        double[,] reference = Reference();
        double plain = EdgeError(window.Render(camera, PostProcessFrame.None), reference, linear: true);
        Picture picture = null!;
        for (int i = 0; i < 16; i++)
        {
            picture = window.Render(camera, With(new AntialiasingParameters(AntialiasingMode.TemporalAntialiasing, JitterSpread: spread, Sharpness: sharpness)));
        }

        if (spread == 0.75f)
        {
            WindowFixture.Save(picture, "taa");
        }

        double error = EdgeError(picture, reference, linear: true);
        Assert.True(error <= plain / 3, $"edge error {error:F4} with TAA at spread {spread}, {plain:F4} without");
    }

    /// <remarks>
    /// The outermost rows and columns are drawn apart from the rest (their neighbours' reads kept inside the picture).
    /// Over a field of one grey wider than the picture every pixel must come out as the middle does: a border left
    /// undrawn would keep the empty history, and a border read like the inside would take in the zeros beyond it.
    /// </remarks>
    [Theory]
    [InlineData(0.75f, 0.25f)]
    [InlineData(1f, 0f)]
    public void Taa_treats_the_pictures_outermost_pixels_as_the_rest(float spread, float sharpness)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, -4, -4, WindowFixture.Width + 8, WindowFixture.Height + 8, new Vector3(0.4f, 0.4f, 0.4f));
        Picture picture = null!;
        for (int i = 0; i < 6; i++)
        {
            picture = window.Render(camera, With(new AntialiasingParameters(AntialiasingMode.TemporalAntialiasing, JitterSpread: spread, Sharpness: sharpness)));
        }

        double middle = picture.Mean(64, 36, 128, 72).Y;
        const int W = WindowFixture.Width, H = WindowFixture.Height;
        (string Name, int X, int Y, int Width, int Height)[] borders =
        [
            ("top row", 0, 0, W, 1), ("bottom row", 0, H - 1, W, 1), ("left column", 0, 0, 1, H), ("right column", W - 1, 0, 1, H),
            ("second row", 0, 1, W, 1), ("second column", 1, 0, 1, H),
        ];
        foreach ((string name, int x, int y, int width, int height) in borders)
        {
            double mean = picture.Mean(x, y, width, height).Y;
            Assert.True(Math.Abs(mean - middle) <= 1, $"the {name} shows level {mean:F1}, the middle {middle:F1}");
        }
    }

    [Fact]
    public void Taa_leaves_no_trail_8_frames_after_a_moving_sprite_stops()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        SpriteRenderer box = WindowFixture.Box(engine, 20, 50, 30, 30, Vector3.One);
        window.Render(camera, PostProcessFrame.None);
        for (int i = 0; i < 12; i++)
        {
            window.Render(camera, With(Taa));
            box.Transform.LocalPosition += new Vector3(8, 0, 0); // 8 px a frame, to x = 116
        }

        Picture picture = null!;
        for (int i = 0; i < 8; i++)
        {
            picture = window.Render(camera, With(Taa));
        }

        WindowFixture.Save(picture, "taa_stopped");
        double trail = 0;
        for (int x = 16; x < 112; x++)
        {
            trail = Math.Max(trail, picture.Mean(x, 52, 1, 26).Y);
        }

        Assert.True(trail < 3, $"the path the box took keeps level {trail}");
        Assert.True(picture.Mean(120, 55, 20, 20).Y > 250, "the box itself is where it stopped");
    }

    [Fact]
    public void Taa_drops_its_history_on_a_cut()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        SpriteRenderer box = WindowFixture.Box(engine, 60, 40, 60, 60, Vector3.One);
        for (int i = 0; i < 10; i++)
        {
            window.Render(camera, With(Taa));
        }

        box.Color = new Vector4(0, 0, 0, 1); // a new shot: the box is gone
        camera.Cut();
        Picture picture = window.Render(camera, With(Taa));
        Assert.True(picture.Mean(70, 50, 40, 40).Y < 2, "nothing of the last shot shows");
    }
}
