using System.Numerics;
using Storyvane.Engine;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Rendering;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Passes;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Rendering.Tests.PostProcessing;

/// <summary>Depth of field on a 640x360 renderer of its own (blur radii of several pixels are measurable there).</summary>
[Collection(WindowCollection.Name)]
public sealed class DepthOfFieldTests(WindowFixture window)
{
    private const int W = 640;
    private const int H = 360;

    /// <summary>Thin lens blur radius in pixels: half the film's circle of confusion, the 24 mm frame being the height.</summary>
    private static double ThinLensRadius(double focus, double aperture, double focalMm, double depth)
    {
        double f = focalMm / 1000.0;
        double diameter = f * f / (aperture * (focus - f)) * Math.Abs(depth - focus) / depth;
        return diameter / 0.024 * H / 2;
    }

    /// <summary>The 10%-90% width of a straight edge blurred by a uniform disc of radius 1 (from the disc's area formula).</summary>
    private static double DiscEdgeWidth()
    {
        static double Covered(double u) => 0.5 + ((u * Math.Sqrt(1 - (u * u))) + Math.Asin(u)) / Math.PI;
        double lo = 0, hi = 1;
        for (int i = 0; i < 60; i++)
        {
            double mid = (lo + hi) / 2;
            (lo, hi) = Covered(mid) < 0.9 ? (mid, hi) : (lo, mid);
        }

        return 2 * lo;
    }

    /// <summary>A renderer of its own in the shared window's GL context.</summary>
    private FrameRenderer NewRenderer()
    {
        Assert.NotNull(window.Window);
        return new FrameRenderer(new GameLog(), W, H);
    }

    private static (GameEngine Engine, Camera Camera) Scene()
    {
        var engine = new GameEngine(new Engine.Timing.ManualClock());
        Camera camera = engine.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.ViewWidth = W;
        camera.ClearColor = new Vector4(0, 0, 0, 1);
        return (engine, camera);
    }

    private static SpriteRenderer Box(GameEngine engine, float x, float y, float w, float h, Vector3 color, float depth)
    {
        SpriteRenderer s = WindowFixture.Box(engine, x, y, w, h, color);
        s.Depth = depth;
        return s;
    }

    private static Picture Render(FrameRenderer renderer, Camera camera, DepthOfFieldParameters? d)
    {
        renderer.Render(camera, PostProcessFrame.None with { DepthOfField = d });
        return new Picture(renderer.ReadOutput(), W, H);
    }

    /// <summary>The blur radius measured at the left and right edges of the box spanning x0..x1 (rows y0..y1).</summary>
    private static double MeasuredRadius(Picture p, int x0, int x1, int y0, int y1)
    {
        var profile = new double[W];
        for (int x = 0; x < W; x++)
        {
            for (int y = y0; y < y1; y++)
            {
                profile[x] += Picture.Linear(p.At(x, y).Y) / (y1 - y0);
            }
        }

        double top = profile[(x0 + x1) / 2];
        double Cross(int from, int step, double level)
        {
            for (int x = from; x + step >= 0 && x + step < W; x += step)
            {
                if (profile[x] >= level * top && profile[x + step] < level * top)
                {
                    return x + (step * (profile[x] - (level * top)) / (profile[x] - profile[x + step]));
                }
            }

            return double.NaN;
        }

        int mid = (x0 + x1) / 2;
        double left = Math.Abs(Cross(mid, -1, 0.1) - Cross(mid, -1, 0.9));
        double right = Math.Abs(Cross(mid, 1, 0.1) - Cross(mid, 1, 0.9));
        return (left + right) / 2 / DiscEdgeWidth();
    }

    [Theory]
    [InlineData(2f, 1.12f, 50f, 30f)]   // about 8 px
    [InlineData(3f, 2.8f, 85f, 12f)]    // about 10 px
    [InlineData(1f, 1.4f, 35f, 3f)]     // about 4.5 px
    public void A_sprite_far_behind_the_focus_is_blurred_by_the_thin_lens_radius(float focus, float aperture, float focal, float depth)
    {
        using FrameRenderer renderer = NewRenderer();
        (var engine, var camera) = Scene();
        Box(engine, 200, 100, 240, 160, Vector3.One, depth);
        var d = new DepthOfFieldParameters(focus, aperture, focal, KernelSize.VeryLarge);
        Picture p = Render(renderer, camera, d);
        if (depth == 30f)
        {
            WindowFixture.Save(p, "dof_far");
        }

        double expected = ThinLensRadius(focus, aperture, focal, depth);
        Assert.InRange(expected, 2.5, 18); // the case fits under the largest kernel
        Assert.InRange(MeasuredRadius(p, 200, 440, 150, 210), expected * 0.8, expected * 1.2);
    }

    [Fact]
    public void A_sprite_at_the_focus_distance_stays_sharp()
    {
        using FrameRenderer renderer = NewRenderer();
        (var engine, var camera) = Scene();
        Box(engine, 200, 100, 240, 160, Vector3.One, 2f);
        Picture sharp = Render(renderer, camera, null);
        Picture focused = Render(renderer, camera, new DepthOfFieldParameters(2f, 1.12f, 50f, KernelSize.VeryLarge));
        WindowFixture.Save(focused, "dof_focused");
        Assert.True(sharp.MaxDifference(focused) <= 2, $"the picture is unchanged within the dither: {sharp.MaxDifference(focused)}");
    }

    [Fact]
    public void Each_kernel_size_blurs_more_than_the_last_up_to_its_largest_radius()
    {
        using FrameRenderer renderer = NewRenderer();
        (var engine, var camera) = Scene();
        Box(engine, 200, 100, 240, 160, Vector3.One, 30f);
        double last = 0;
        foreach (KernelSize size in Enum.GetValues<KernelSize>())
        {
            Picture p = Render(renderer, camera, new DepthOfFieldParameters(2f, 0.1f, 50f, size)); // ~90 px: beyond every kernel
            double radius = MeasuredRadius(p, 200, 440, 150, 210);
            double largest = DepthOfFieldPass.MaxRadiusShare(size) * H;
            Assert.InRange(radius, largest * 0.8, largest * 1.2);
            Assert.True(radius > last * 1.15, $"{size}: {radius} px after {last} px");
            last = radius;
        }
    }

    [Fact]
    public void A_sharp_foreground_takes_none_of_the_blurred_background_behind_it()
    {
        using FrameRenderer renderer = NewRenderer();
        (var engine, var camera) = Scene();
        Box(engine, 0, 0, W, H, new Vector3(1f, 1f, 1f), 30f).SortingOrder = 0; // a bright wall far behind
        Box(engine, 240, 120, 160, 120, new Vector3(0.02f, 0.02f, 0.02f), 2f).SortingOrder = 2; // a dark sprite in focus
        Picture p = Render(renderer, camera, new DepthOfFieldParameters(2f, 1.12f, 50f, KernelSize.VeryLarge));
        WindowFixture.Save(p, "dof_sharp_foreground");
        double inside = p.Mean(242, 122, 3, 116).Y; // the sprite's left column, right at its edge
        Assert.InRange(inside, 30, 42); // its own colour (0.02 linear is level 39 in sRGB): nothing of the wall bleeds in
        Assert.True(p.Mean(236, 160, 3, 40).Y > 200, "the wall right beside it is its own brightness");
    }

    [Fact]
    public void A_blurred_foreground_spreads_over_the_sharp_background_behind_it()
    {
        using FrameRenderer renderer = NewRenderer();
        (var engine, var camera) = Scene();
        Box(engine, 0, 0, W, H, new Vector3(0.05f, 0.05f, 0.05f), 2f).SortingOrder = 0; // background in focus
        Box(engine, 240, 120, 160, 120, Vector3.One, 0.8f).SortingOrder = 2;           // a bright sprite close to the lens
        var d = new DepthOfFieldParameters(2f, 1.12f, 50f, KernelSize.VeryLarge);
        double radius = Math.Min(ThinLensRadius(2, 1.12, 50, 0.8), DepthOfFieldPass.MaxRadiusShare(KernelSize.VeryLarge) * H);
        Picture p = Render(renderer, camera, d);
        WindowFixture.Save(p, "dof_near");
        double beside = Picture.Linear(p.Mean(240 - (int)(radius / 3), 160, 2, 40).Y);
        Assert.True(beside > 0.12, $"the sprite's blur covers the background a third of its radius ({radius:F1} px) outside: {beside}");
        Assert.InRange(p.Mean(20, 20, 40, 40).Y, 60, 66); // far from it the background keeps its own level (0.05 linear: 63)
    }
    /// <summary>
    /// The near field's reach is found per tile (the largest near blur of a tile and its eight neighbours), so a blurred
    /// foreground must spread as far on every side wherever its edges fall against the tiles (20 px here).
    /// </summary>
    [Theory]
    [InlineData(240, 120)] // left and right edges on tile boundaries
    [InlineData(250, 131)] // the edges in the middle of tiles
    [InlineData(262, 138)]
    public void A_blurred_foreground_spreads_alike_on_every_side_wherever_it_meets_the_tiles(int x, int y)
    {
        using FrameRenderer renderer = NewRenderer();
        (var engine, var camera) = Scene();
        Box(engine, 0, 0, W, H, new Vector3(0.05f, 0.05f, 0.05f), 2f).SortingOrder = 0; // background in focus
        Box(engine, x, y, 160, 120, Vector3.One, 0.8f).SortingOrder = 2;                // a bright sprite close to the lens
        var d = new DepthOfFieldParameters(2f, 1.12f, 50f, KernelSize.VeryLarge);
        int reach = (int)(Math.Min(ThinLensRadius(2, 1.12, 50, 0.8), DepthOfFieldPass.MaxRadiusShare(KernelSize.VeryLarge) * H) / 3);
        Picture p = Render(renderer, camera, d);
        double[] sides =
        [
            Picture.Linear(p.Mean(x - reach - 1, y + 40, 2, 40).Y),
            Picture.Linear(p.Mean(x + 160 + reach - 1, y + 40, 2, 40).Y),
            Picture.Linear(p.Mean(x + 60, y - reach - 1, 40, 2).Y),
            Picture.Linear(p.Mean(x + 60, y + 120 + reach - 1, 40, 2).Y),
        ];
        Assert.All(sides, side => Assert.True(side > 0.12, $"each side is covered {reach} px outside: {string.Join(", ", sides)}"));
        Assert.True(sides.Max() < sides.Min() * 1.5, $"the four sides alike: {string.Join(", ", sides)}");
    }
}
