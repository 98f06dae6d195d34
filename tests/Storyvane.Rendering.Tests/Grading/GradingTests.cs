using System.Globalization;
using System.Numerics;
using Storyvane.Engine.Rendering;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Rendering.Tests.Grading;

[Collection(WindowCollection.Name)]
public sealed class GradingTests(WindowFixture window)
{
    private static float Encode(float linear)
    {
        linear = Math.Clamp(linear, 0f, 1f);
        return 255f * (linear <= 0.0031308f ? linear * 12.92f : (1.055f * MathF.Pow(linear, 1f / 2.4f)) - 0.055f);
    }

    // Reference curves, from their published formulas.
    private static float AcesFit(float x) => Math.Clamp(x * ((2.51f * x) + 0.03f) / ((x * ((2.43f * x) + 0.59f)) + 0.14f), 0, 1);

    private static float Uncharted2(float x) => (((x * ((0.15f * x) + 0.05f)) + 0.004f) / ((x * ((0.15f * x) + 0.5f)) + 0.06f)) - (0.02f / 0.3f);

    private Vector3 GradeBox(Vector3 linear, Action<ColorGradingSettings> set, string? screenshot = null)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, 96, 40, 64, 64, linear);
        var grading = new ColorGradingSettings();
        set(grading);
        Picture p = window.Render(camera, window.Renderer.Mapper.Map(grading: grading));
        if (screenshot is not null)
        {
            WindowFixture.Save(p, screenshot);
        }

        return p.Mean(112, 56, 32, 32);
    }

    [Theory]
    [InlineData(GradingMode.LowDynamicRange)]
    [InlineData(GradingMode.External)]
    public void Identity_grading_leaves_a_ramp_within_one_step(GradingMode mode)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.FullScreen(engine, GeneratedTextures.Ramp("ramp", WindowFixture.Width, 4));
        var grading = new ColorGradingSettings();
        grading.GradingMode.Value = mode;
        if (mode == GradingMode.External)
        {
            grading.ExternalLut.Value = GeneratedTextures.IdentityStrip("identity", 16);
        }

        Picture graded = window.Render(camera, window.Renderer.Mapper.Map(grading: grading));
        for (int x = 0; x < WindowFixture.Width; x++)
        {
            float expected = MathF.Round(255f * x / (WindowFixture.Width - 1));
            Vector3 column = graded.Mean(x, 0, 1, WindowFixture.Height);
            Assert.InRange(column.X, expected - 1f, expected + 1f);
        }
    }

    [Fact]
    public void An_identity_cube_file_is_identity()
    {
        string path = Path.Combine(Path.GetTempPath(), $"identity-{Guid.NewGuid():N}.cube");
        int n = 17;
        using (var writer = new StreamWriter(path))
        {
            writer.WriteLine("TITLE \"identity\"\n# a comment\nLUT_3D_SIZE 17");
            for (int b = 0; b < n; b++)
            {
                for (int g = 0; g < n; g++)
                {
                    for (int r = 0; r < n; r++)
                    {
                        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r / 16.0:F6} {g / 16.0:F6} {b / 16.0:F6}"));
                    }
                }
            }
        }

        try
        {
            foreach (Vector3 c in new[] { new Vector3(0.05f, 0.4f, 0.9f), new Vector3(0.7f, 0.2f, 0.01f) })
            {
                Vector3 output = GradeBox(c, g =>
                {
                    g.GradingMode.Value = GradingMode.External;
                    g.ExternalLut.Value = new Texture("cube") { SourcePath = path };
                });
                Assert.InRange(output.X, Encode(c.X) - 1, Encode(c.X) + 1);
                Assert.InRange(output.Y, Encode(c.Y) - 1, Encode(c.Y) + 1);
                Assert.InRange(output.Z, Encode(c.Z) - 1, Encode(c.Z) + 1);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(Tonemapper.ACES, 0.05f)]
    [InlineData(Tonemapper.ACES, 0.18f)]
    [InlineData(Tonemapper.ACES, 0.6f)]
    [InlineData(Tonemapper.ACES, 2f)]
    [InlineData(Tonemapper.ACES, 8f)]
    [InlineData(Tonemapper.Neutral, 0.18f)]
    [InlineData(Tonemapper.Neutral, 1f)]
    [InlineData(Tonemapper.Neutral, 4f)]
    [InlineData(Tonemapper.Neutral, 10f)]
    [InlineData(Tonemapper.None, 0.3f)]
    [InlineData(Tonemapper.None, 3f)]
    public void Tonemappers_follow_their_curves(Tonemapper tonemapper, float x)
    {
        float expected = Encode(tonemapper switch
        {
            Tonemapper.ACES => AcesFit(x),
            Tonemapper.Neutral => Uncharted2(x) / Uncharted2(11.2f),
            _ => x,
        });
        Vector3 output = GradeBox(new Vector3(x), g => g.Tonemapper.Value = tonemapper);
        Assert.InRange(output.Y, expected - 3f, expected + 3f);
    }

    [Fact]
    public void Custom_curve_rises_and_stays_in_range()
    {
        float previous = -1;
        foreach (float x in new[] { 0.02f, 0.1f, 0.3f, 1f, 3f })
        {
            float y = GradeBox(new Vector3(x), g =>
            {
                g.Tonemapper.Value = Tonemapper.Custom;
                g.ToneCurveToeStrength.Value = 0.5f;
                g.ToneCurveShoulderStrength.Value = 2f;
                g.ToneCurveShoulderAngle.Value = 0.5f;
            }).Y;
            Assert.True(y > previous, $"curve at {x} is {y}, not above {previous}");
            previous = y;
        }
    }

    public static TheoryData<string, Action<ColorGradingSettings>, Func<Vector3, Vector3, bool>> Moves => new()
    {
        { "warmer", g => g.Temperature.Value = 60, (o, n) => o.X > n.X + 4 && o.Z < n.Z - 4 },
        { "cooler", g => g.Temperature.Value = -60, (o, n) => o.Z > n.Z + 4 && o.X < n.X - 4 },
        { "magenta", g => g.Tint.Value = 60, (o, n) => o.Y < n.Y - 4 },
        { "green", g => g.Tint.Value = -60, (o, n) => o.Y > n.Y + 4 },
        { "mixer red from green", g => { g.MixerRedOutRedIn.Value = 0; g.MixerRedOutGreenIn.Value = 200; }, (o, n) => o.X > n.X + 20 && Math.Abs(o.Y - n.Y) < 2 },
        { "mixer blue off", g => g.MixerBlueOutBlueIn.Value = 0, (o, n) => o.Z < 2 && Math.Abs(o.X - n.X) < 2 },
        { "lift red", g => g.Lift.Value = new Vector4(1.2f, 1, 1, 0), (o, n) => o.X > n.X + 10 && Math.Abs(o.Y - n.Y) < 2 },
        { "gain blue", g => g.Gain.Value = new Vector4(1, 1, 2, 0), (o, n) => o.Z > n.Z + 10 && Math.Abs(o.X - n.X) < 2 },
        { "gamma up", g => g.Gamma.Value = new Vector4(1, 1, 1, 0.5f), (o, n) => o.Y > n.Y + 10 },
        { "filter", g => g.ColorFilter.Value = new Vector4(1, 0.5f, 0.5f, 1), (o, n) => o.Y < n.Y - 10 && Math.Abs(o.X - n.X) < 2 },
        { "desaturate", g => g.Saturation.Value = -100, (o, n) => Math.Abs(o.X - o.Z) < 2 },
        { "contrast", g => g.Contrast.Value = 60, (o, n) => o.Y < n.Y - 4 },
        { "exposure", g => g.PostExposure.Value = 1, (o, n) => o.Y > n.Y + 10 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Grading_controls_move_colours_the_documented_way(string name, Action<ColorGradingSettings> set, Func<Vector3, Vector3, bool> moved)
    {
        var input = new Vector3(0.12f, 0.1f, 0.08f);
        Vector3 neutral = GradeBox(input, _ => { });
        Vector3 output = GradeBox(input, set);
        Assert.True(moved(output, neutral), $"{name}: neutral {neutral}, graded {output}");
    }

    [Fact]
    public void The_table_is_baked_only_when_grading_changes()
    {
        var grading = new ColorGradingSettings();
        grading.Saturation.Value = 37f;
        (var engine, var camera) = WindowFixture.NewScene();
        window.Render(camera, window.Renderer.Mapper.Map()); // a frame with no grading: the next change is not a movement
        int before = window.Renderer.Pipeline.LutBakeCount;
        window.Render(camera, window.Renderer.Mapper.Map(grading: grading)); // the change: the small table
        window.Render(camera, window.Renderer.Mapper.Map(grading: grading)); // holding still: the full table
        window.Render(camera, window.Renderer.Mapper.Map(grading: grading));
        Assert.Equal(before + 2, window.Renderer.Pipeline.LutBakeCount);
        grading.Saturation.Value = 38f;
        window.Render(camera, window.Renderer.Mapper.Map(grading: grading));
        Assert.Equal(before + 3, window.Renderer.Pipeline.LutBakeCount);
    }

    /// <summary>
    /// The first frame of a new grading reads the small table (no frame waits for a full bake it cannot yet know is
    /// needed: the demo's memory grade waited 105-135 ms for its 48³ table), the full table follows on the first frame
    /// it holds still and is not baked again after that, and a change back to what the full table holds reads it with
    /// no bake. The small table's frame is within the moving grading's 4 levels of the full table's.
    /// </summary>
    [Theory]
    [InlineData(GradingMode.LowDynamicRange)]
    [InlineData(GradingMode.HighDynamicRange)]
    public void A_new_grading_shows_through_the_small_table_and_the_full_one_once_it_holds_still(GradingMode mode)
    {
        int full = FullTableSize(mode);
        Camera camera = RampAndBox();
        // Contrasts smooth enough for the small table (as in the moving grading's test).
        float scale = mode == GradingMode.LowDynamicRange ? 5f : 1f;
        var warm = new ColorGradingSettings();
        warm.GradingMode.Value = mode;
        warm.Tonemapper.Value = Tonemapper.ACES;
        warm.Contrast.Value = 8f * scale;
        var cool = new ColorGradingSettings();
        cool.GradingMode.Value = mode;
        cool.Tonemapper.Value = Tonemapper.ACES;
        cool.Contrast.Value = 3f * scale;
        PostProcessFrame warmFrame = window.Renderer.Mapper.Map(grading: warm);
        PostProcessFrame coolFrame = window.Renderer.Mapper.Map(grading: cool);

        window.Render(camera, window.Renderer.Mapper.Map()); // no grading before
        int bakes = window.Renderer.Pipeline.LutBakeCount;
        Picture first = window.Render(camera, warmFrame);
        Assert.Equal(24, window.Renderer.Pipeline.ShownTableSize);
        Assert.False(window.Renderer.Pipeline.ShownExactGrading);
        Assert.Equal(bakes + 1, window.Renderer.Pipeline.LutBakeCount);
        Picture still = window.Render(camera, warmFrame);
        Assert.Equal(full, window.Renderer.Pipeline.ShownTableSize);
        Assert.Equal(bakes + 2, window.Renderer.Pipeline.LutBakeCount);
        Picture held = window.Render(camera, warmFrame);
        Assert.Equal(full, window.Renderer.Pipeline.ShownTableSize);
        Assert.Equal(bakes + 2, window.Renderer.Pipeline.LutBakeCount);
        Assert.True(first.MaxDifference(still) <= 4, $"{mode}: the first frame is {first.MaxDifference(still)} levels off the full table's");
        Assert.True(held.MaxDifference(still) <= 2, $"{mode}: held {held.MaxDifference(still)} levels off"); // the dither moves each frame

        // Another grading for one frame, then back: the full table still holds the warm grading.
        window.Render(camera, coolFrame);
        Assert.Equal(24, window.Renderer.Pipeline.ShownTableSize);
        Picture back = window.Render(camera, warmFrame);
        Assert.Equal(full, window.Renderer.Pipeline.ShownTableSize);
        Assert.Equal(bakes + 3, window.Renderer.Pipeline.LutBakeCount);
        Assert.True(back.MaxDifference(still) <= 2, $"{mode}: back {back.MaxDifference(still)} levels off");
    }

    [Fact]
    public void A_table_started_for_another_grading_is_not_shown()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, 96, 40, 64, 64, new Vector3(0.2f, 0.4f, 0.6f));
        var grey = new ColorGradingSettings();
        grey.Saturation.Value = -100f;
        var vivid = new ColorGradingSettings();
        vivid.Saturation.Value = 60f;
        PostProcessFrame greyFrame = window.Renderer.Mapper.Map(grading: grey);
        PostProcessFrame vividFrame = window.Renderer.Mapper.Map(grading: vivid);
        Vector3 expected = window.Render(camera, vividFrame).Mean(112, 56, 32, 32);
        window.Render(camera, greyFrame);

        // The grey table is baked in the background, then the frame drawn is the vivid one.
        window.Renderer.Pipeline.Prepare(greyFrame with { Grading = greyFrame.Grading!.Value with { Contrast = 1f } }, 0);
        Vector3 shown = window.Render(camera, vividFrame).Mean(112, 56, 32, 32);
        Assert.True(Vector3.Distance(expected, shown) < 1.5f, $"expected {expected}, shown {shown}");
    }

    [Theory]
    [InlineData(GradingMode.LowDynamicRange)]
    [InlineData(GradingMode.HighDynamicRange)]
    public void A_moving_grading_shows_through_the_small_table_until_it_holds_still(GradingMode mode)
    {
        int full = FullTableSize(mode);
        Camera camera = RampAndBox();
        var grading = new ColorGradingSettings();
        grading.GradingMode.Value = mode;
        grading.Tonemapper.Value = Tonemapper.ACES;

        // A contrast that moves by 10 in low range or 2 in high range stays smooth enough for its tables (the per-pixel
        // grading would take over otherwise).
        float step = mode == GradingMode.LowDynamicRange ? 10f : 2f;
        Picture Frame(float contrast)
        {
            grading.Contrast.Value = contrast;
            return window.Render(camera, window.Renderer.Mapper.Map(grading: grading));
        }

        Frame(0);
        Frame(0);
        Assert.Equal(full, window.Renderer.Pipeline.ShownTableSize);
        int bakes = window.Renderer.Pipeline.LutBakeCount;
        Picture moving = Frame(step);
        Assert.Equal(24, window.Renderer.Pipeline.ShownTableSize); // the first frame of a change: not yet known to move
        for (int i = 2; i <= 5; i++)
        {
            moving = Frame(step * i);
            Assert.Equal(24, window.Renderer.Pipeline.ShownTableSize);
            Assert.False(window.Renderer.Pipeline.ShownExactGrading);
        }

        Picture still = Frame(step * 5);
        Assert.Equal(full, window.Renderer.Pipeline.ShownTableSize);
        Assert.Equal(bakes + 6, window.Renderer.Pipeline.LutBakeCount);
        Frame(step * 5);
        Assert.Equal(bakes + 6, window.Renderer.Pipeline.LutBakeCount);
        Assert.True(moving.MaxDifference(still) <= 4, $"{mode}: the moving frame is {moving.MaxDifference(still)} levels off");
    }

    /// <summary>
    /// A grading with sharp bends that tweens is graded per pixel on every frame, not through the small table a moving
    /// grading is baked into (whose check fails it): each frame of the tween is its formulas' colour (a 24³ table is
    /// 37 levels or more off on this colour on every frame, measured in a CPU emulation of its trilinear read). Once
    /// the small table has failed, the rest of the tween is not baked at all.
    /// </summary>
    [Fact]
    public void A_moving_strong_grading_is_graded_per_pixel_on_every_frame()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, 96, 40, 64, 64, Storyvane.Rendering.Grading.ColorMath.SrgbToLinear(new Vector3(238, 22, 208) / 255f));
        var grading = new ColorGradingSettings();
        grading.GradingMode.Value = GradingMode.LowDynamicRange;
        grading.HueShift.Value = 40f;
        int bakes = 0;
        for (int i = 0; i <= 4; i++)
        {
            if (i == 1)
            {
                bakes = window.Renderer.Pipeline.LutBakeCount;
            }

            grading.Saturation.Value = 60f + (10f * i);
            PostProcessFrame frame = window.Renderer.Mapper.Map(grading: grading);
            Vector3 got = window.Render(camera, frame).Mean(112, 56, 32, 32);
            float[] scene = window.Renderer.Scene.ReadAttachmentFloats(0);
            int s = ((72 * WindowFixture.Width) + 128) * 4;
            Vector3 expected = Storyvane.Rendering.Grading.GradingLutBaker.Grader(frame.Grading!.Value)(new Vector3(scene[s], scene[s + 1], scene[s + 2])) * 255f;
            Assert.True(Vector3.Distance(got, expected) < 1.5f, $"frame {i}: {got} for {expected}");
            Assert.True(i == 0 || window.Renderer.Pipeline.ShownExactGrading, $"frame {i} of the tween read a table");
        }

        Assert.True(window.Renderer.Pipeline.LutBakeCount <= bakes + 1, $"{window.Renderer.Pipeline.LutBakeCount - bakes} bakes in frames 1-4");
    }

    [Fact]
    public void A_low_range_look_up_of_the_wrong_shape_is_refused_and_the_previous_stays()
    {
        var invert = new byte[16 * 16 * 16 * 4];
        byte[] identity = Storyvane.Rendering.Grading.LookupTable3D.IdentityStrip(16);
        for (int i = 0; i < invert.Length; i++)
        {
            invert[i] = i % 4 == 3 ? (byte)255 : (byte)(255 - identity[i]);
        }

        var good = new Texture("invert") { Width = 256, Height = 16, Pixels = invert };
        var bad = new Texture("bad") { Width = 90, Height = 10, Pixels = new byte[90 * 10 * 4] };
        var input = new Vector3(0.8f, 0.8f, 0.8f);
        Vector3 inverted = GradeBox(input, g => { g.GradingMode.Value = GradingMode.LowDynamicRange; g.LdrLut.Value = good; });
        Assert.True(inverted.Y < 255 - Encode(0.8f) + 3, $"inverted {inverted}");
        window.Log.Clear();
        Vector3 after = GradeBox(input, g => { g.GradingMode.Value = GradingMode.LowDynamicRange; g.LdrLut.Value = bad; });
        Assert.InRange(after.Y, inverted.Y - 2, inverted.Y + 2);
        Assert.Contains(window.Log.Messages, m => m.Contains("'bad'", StringComparison.Ordinal) && m.Contains("strip", StringComparison.Ordinal));
    }

    /// <summary>
    /// High-range grading through each tonemapper, with values around white and a few darker ones, against the
    /// curves' published formulas: no tonemapper is the clip sRGB(clamp(x)), which keeps white at 255 and every value
    /// within 1 level (the table once interpolated across the clip: 1.0 came out 248, 0.85-1.05 3-7 levels low).
    /// </summary>
    [Theory]
    [InlineData(Tonemapper.None, 0f, 1f)]
    [InlineData(Tonemapper.None, 1f, 1f)]
    [InlineData(Tonemapper.None, -1.5f, 1f)]
    [InlineData(Tonemapper.ACES, 0f, 1.5f)]
    [InlineData(Tonemapper.Neutral, 0f, 1.5f)]
    public void High_range_tonemappers_follow_their_curves_near_white(Tonemapper tonemapper, float exposure, float tolerance)
    {
        float[] values = [0.002f, 0.01f, 0.05f, 0.18f, 0.5f, 0.8f, 0.85f, 0.9f, 0.95f, 0.98f, 1f, 1.02f, 1.05f, 1.2f, 2f, 8f];
        (var engine, var camera) = WindowFixture.NewScene();
        for (int i = 0; i < values.Length; i++)
        {
            WindowFixture.Box(engine, i * 16, 0, 16, WindowFixture.Height, new Vector3(values[i]));
        }

        var grading = new ColorGradingSettings();
        grading.Tonemapper.Value = tonemapper;
        grading.PostExposure.Value = exposure;
        Picture p = window.Render(camera, window.Renderer.Mapper.Map(grading: grading));
        WindowFixture.Save(p, $"tonemap_{tonemapper}_{exposure}");
        float scale = MathF.Pow(2f, exposure);
        var misses = new List<string>();
        for (int i = 0; i < values.Length; i++)
        {
            float x = values[i] * scale;
            float linear = tonemapper switch
            {
                Tonemapper.ACES => AcesFit(x),
                Tonemapper.Neutral => Math.Clamp(Uncharted2(x) / Uncharted2(11.2f), 0f, 1f),
                _ => x,
            };
            float expected = Encode(linear);
            float got = p.Mean((i * 16) + 4, 40, 8, 64).Y;
            if (MathF.Abs(got - expected) > tolerance)
            {
                misses.Add($"{values[i]}: {got:F1} for {expected:F1}");
            }
        }

        Assert.True(misses.Count == 0, string.Join("; ", misses));
    }

    /// <summary>A smooth, strongly non-linear look-up: what a print film emulation might do to each channel.</summary>
    /// <summary>The edge of the full table of a grading mode (the small one shows while a grading changes).</summary>
    private static int FullTableSize(GradingMode mode) =>
        mode == GradingMode.LowDynamicRange ? Storyvane.Rendering.Grading.GradingLutBaker.LowRangeSize : Storyvane.Rendering.Grading.GradingLutBaker.Size;

    /// <summary>A scene of a full-screen ramp under a mid-blue box, the picture the table-size tests grade.</summary>
    private static Camera RampAndBox()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.FullScreen(engine, GeneratedTextures.Ramp("ramp", WindowFixture.Width, 4));
        WindowFixture.Box(engine, 96, 40, 64, 64, new Vector3(0.2f, 0.4f, 0.6f));
        return camera;
    }

    private static Vector3 Film(Vector3 c) => new(
        c.X * c.X,
        MathF.Sqrt(MathF.Max(c.Y, 0f)),
        Math.Clamp((0.5f * c.Z) + (0.5f * MathF.Sin(3f * (c.X + c.Z))), 0f, 1f));

    /// <summary>Trilinear interpolation of the entries of <paramref name="size"/>³ samples of <see cref="Film"/> over the domain.</summary>
    private static Vector3 TrilinearFilm(Vector3 c, int size, float low, float high)
    {
        Vector3 Entry(int r, int g, int b) => Film(new Vector3(low) + (new Vector3(r, g, b) * ((high - low) / (size - 1))));
        Vector3 t = Vector3.Clamp((c - new Vector3(low)) / (high - low), Vector3.Zero, Vector3.One) * (size - 1);
        int r0 = Math.Min((int)t.X, size - 2), g0 = Math.Min((int)t.Y, size - 2), b0 = Math.Min((int)t.Z, size - 2);
        Vector3 f = t - new Vector3(r0, g0, b0);
        Vector3 Lerp(Vector3 a, Vector3 b, float w) => a + ((b - a) * w);
        Vector3 Plane(int b) => Lerp(Lerp(Entry(r0, g0, b), Entry(r0 + 1, g0, b), f.X), Lerp(Entry(r0, g0 + 1, b), Entry(r0 + 1, g0 + 1, b), f.X), f.Y);
        return Lerp(Plane(b0), Plane(b0 + 1), f.Z);
    }

    /// <summary>
    /// An external <c>.cube</c> of any size is used at its own size (its entries on the table's texels), so the
    /// picture is the look-up's own trilinear interpolation within 1.5 levels; <c>LUT_3D_INPUT_RANGE</c> sets the
    /// input each axis spans. (Re-sampled into a 32³ table, a 65³ cube lost up to 13 levels, and the range was
    /// ignored.)
    /// </summary>
    [Theory]
    [InlineData(17, 0f, 1f)]
    [InlineData(33, 0f, 1f)]
    [InlineData(65, 0f, 1f)]
    [InlineData(9, 0f, 1f)]
    [InlineData(33, -0.25f, 1.25f)]
    public void An_external_cube_is_its_own_trilinear_interpolation(int size, float low, float high)
    {
        string path = Path.Combine(Path.GetTempPath(), $"film-{Guid.NewGuid():N}.cube");
        var text = new System.Text.StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"LUT_3D_SIZE {size}\n");
        if (low != 0f || high != 1f)
        {
            text.Append(CultureInfo.InvariantCulture, $"LUT_3D_INPUT_RANGE {low} {high}\n");
        }

        for (int b = 0; b < size; b++)
        {
            for (int g = 0; g < size; g++)
            {
                for (int r = 0; r < size; r++)
                {
                    Vector3 v = Film(new Vector3(low) + (new Vector3(r, g, b) * ((high - low) / (size - 1))));
                    text.Append(CultureInfo.InvariantCulture, $"{v.X:F6} {v.Y:F6} {v.Z:F6}\n");
                }
            }
        }

        File.WriteAllText(path, text.ToString());
        try
        {
            Vector3[] codes = [.. Enumerable.Range(0, 16).Select(i => new Vector3((i * 37 % 256) / 255f, ((i * 91) + 13) % 256 / 255f, ((i * 53) + 200) % 256 / 255f))];
            (var engine, var camera) = WindowFixture.NewScene();
            for (int i = 0; i < codes.Length; i++)
            {
                WindowFixture.Box(engine, i * 16, 0, 16, WindowFixture.Height, Storyvane.Rendering.Grading.ColorMath.SrgbToLinear(codes[i]));
            }

            var grading = new ColorGradingSettings();
            grading.GradingMode.Value = GradingMode.External;
            grading.ExternalLut.Value = new Texture("film") { SourcePath = path };
            Picture p = window.Render(camera, window.Renderer.Mapper.Map(grading: grading));
            var misses = new List<string>();
            for (int i = 0; i < codes.Length; i++)
            {
                Vector3 expected = TrilinearFilm(codes[i], size, low, high) * 255f;
                Vector3 got = p.Mean((i * 16) + 4, 40, 8, 64);
                float off = Vector3.Abs(got - expected) is var d ? MathF.Max(d.X, MathF.Max(d.Y, d.Z)) : 0f;
                if (off > 1.5f)
                {
                    misses.Add($"{codes[i] * 255f}: {got} for {expected}");
                }
            }

            Assert.True(misses.Count == 0, string.Join("; ", misses));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("LUT_3D_INPUT_RANGE 1 0", 2)]
    [InlineData("LUT_3D_INPUT_RANGE 0", 2)]
    [InlineData("LUT_3D_INPUT_RANGE 0 x", 2)]
    public void A_bad_input_range_is_refused_with_its_line(string line, int number)
    {
        string text = "LUT_3D_SIZE 2\n" + line + "\n0 0 0\n1 0 0\n0 1 0\n1 1 0\n0 0 1\n1 0 1\n0 1 1\n1 1 1\n";
        var error = Assert.Throws<FormatException>(() => Storyvane.Rendering.Grading.LookupTable3D.ParseCube(text, "bad.cube"));
        Assert.StartsWith($"bad.cube:{number}:", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Low-range gradings that bend hardest near black (contrast as a power around mid grey, then the inverse gamma),
    /// on grey patches from code 1 up, within 4 levels of their formulas: out = (0.18 (x / 0.18)^(1 + contrast /
    /// 100))^(1 / gamma). (An sRGB-indexed 32³ table was 12-45 levels off at the dark end at contrast -50, gamma 1.5.)
    /// </summary>
    [Theory]
    [InlineData(-50f, 1.5f)]
    [InlineData(-30f, 1f)]
    [InlineData(0f, 2f)]
    [InlineData(50f, 1f)]
    [InlineData(40f, 0.7f)]
    public void Low_range_contrast_and_gamma_follow_their_formulas(float contrast, float gamma)
    {
        int[] codes = [1, 2, 3, 5, 8, 12, 20, 32, 50, 80, 110, 140, 170, 200, 230, 252];
        (var engine, var camera) = WindowFixture.NewScene();
        for (int i = 0; i < codes.Length; i++)
        {
            WindowFixture.Box(engine, i * 16, 0, 16, WindowFixture.Height, new Vector3(Storyvane.Rendering.Grading.ColorMath.SrgbToLinear(codes[i] / 255f)));
        }

        var grading = new ColorGradingSettings();
        grading.GradingMode.Value = GradingMode.LowDynamicRange;
        grading.Contrast.Value = contrast;
        grading.Gamma.Value = new Vector4(gamma, gamma, gamma, 0f);
        Picture p = window.Render(camera, window.Renderer.Mapper.Map(grading: grading));
        WindowFixture.Save(p, $"low_range_{contrast}_{gamma}");
        var misses = new List<string>();
        for (int i = 0; i < codes.Length; i++)
        {
            float x = Storyvane.Rendering.Grading.ColorMath.SrgbToLinear(codes[i] / 255f);
            float expected = Encode(MathF.Pow(0.18f * MathF.Pow(x / 0.18f, 1f + (contrast / 100f)), 1f / gamma));
            float got = p.Mean((i * 16) + 4, 40, 8, 64).Y;
            if (MathF.Abs(got - expected) > 4f)
            {
                misses.Add($"{codes[i]}: {got:F1} for {expected:F1}");
            }
        }

        Assert.True(misses.Count == 0, string.Join("; ", misses));
    }

    /// <summary>A look-up strip of a print-film-like curve (<see cref="Film"/>), 16³.</summary>
    private static Texture FilmStrip()
    {
        const int size = 16;
        var pixels = new byte[size * size * size * 4];
        for (int b = 0; b < size; b++)
        {
            for (int g = 0; g < size; g++)
            {
                for (int r = 0; r < size; r++)
                {
                    Vector3 v = Film(new Vector3(r, g, b) / (size - 1f)) * 255f;
                    int p = ((g * size * size) + (b * size) + r) * 4;
                    (pixels[p], pixels[p + 1], pixels[p + 2], pixels[p + 3]) = ((byte)MathF.Round(v.X), (byte)MathF.Round(v.Y), (byte)MathF.Round(v.Z), 255);
                }
            }
        }

        return new Texture("film strip") { Width = size * size, Height = size, Pixels = pixels };
    }

    public static TheoryData<string, float, Action<ColorGradingSettings>> StrongGradings => new()
    {
        { "mixer clip at black", 1f, g => SetMixer(g, new(150, -80, 0), new(-50, 120, 30), new(0, -100, 200)) },
        { "saturation +100", 1f, g => g.Saturation.Value = 100f },
        { "hue +60", 1f, g => g.HueShift.Value = 60f },
        { "hue +150, saturation +50", 1f, g => { g.HueShift.Value = 150f; g.Saturation.Value = 50f; } },
        { "hue -90, saturation +50", 1f, g => { g.HueShift.Value = -90f; g.Saturation.Value = 50f; } },
        { "contrast -50, gamma 1.5", 1f, g => { g.Contrast.Value = -50f; g.Gamma.Value = new Vector4(1.5f, 1.5f, 1.5f, 0f); } },
        { "lift and gain", 1f, g => { g.Lift.Value = new Vector4(1.2f, 1f, 0.9f, 0.1f); g.Gain.Value = new Vector4(1.3f, 1f, 0.8f, 0.2f); } },
        { "warm, with a strip", 1f, g => { g.Temperature.Value = 25f; g.Tint.Value = 5f; g.ColorFilter.Value = new Vector4(1f, 0.9f, 0.78f, 1f); g.Saturation.Value = -45f; g.Contrast.Value = 15f; g.LdrLut.Value = FilmStrip(); g.LdrLutContribution.Value = 0.6f; } },
        { "everything, with a strip", 1f, g => { g.Temperature.Value = -40f; g.Tint.Value = 20f; g.Contrast.Value = 40f; g.Saturation.Value = 60f; g.HueShift.Value = 30f; SetMixer(g, new(120, -20, 0), new(0, 100, 0), new(10, -30, 110)); g.Gamma.Value = new Vector4(0.8f, 1f, 1.2f, 0f); g.LdrLut.Value = FilmStrip(); g.LdrLutContribution.Value = 1f; } },
        { "high: ACES, temperature 15, saturation +10", 4f, g => { g.Tonemapper.Value = Tonemapper.ACES; g.Temperature.Value = 15f; g.Saturation.Value = 10f; } },
        { "high: ACES, saturation +60, hue +45", 8f, g => { g.Tonemapper.Value = Tonemapper.ACES; g.Saturation.Value = 60f; g.HueShift.Value = 45f; } },
        { "high: none, mixer clip at black", 2f, g => SetMixer(g, new(150, -80, 0), new(-50, 120, 30), new(0, -100, 200)) },
        { "high: neutral, contrast -50, gamma 1.5", 8f, g => { g.Tonemapper.Value = Tonemapper.Neutral; g.Contrast.Value = -50f; g.Gamma.Value = new Vector4(1.5f, 1.5f, 1.5f, 0f); } },
        { "high: custom, saturation +30", 8f, g => { g.Tonemapper.Value = Tonemapper.Custom; g.ToneCurveToeStrength.Value = 0.5f; g.ToneCurveShoulderStrength.Value = 2f; g.ToneCurveShoulderAngle.Value = 0.5f; g.Saturation.Value = 30f; } },
        { "high: ACES, exposure +1, lift", 4f, g => { g.Tonemapper.Value = Tonemapper.ACES; g.PostExposure.Value = 1f; g.Lift.Value = new Vector4(1f, 1f, 1.1f, 0.02f); } },
    };

    private static void SetMixer(ColorGradingSettings g, Vector3 red, Vector3 green, Vector3 blue)
    {
        (g.MixerRedOutRedIn.Value, g.MixerRedOutGreenIn.Value, g.MixerRedOutBlueIn.Value) = (red.X, red.Y, red.Z);
        (g.MixerGreenOutRedIn.Value, g.MixerGreenOutGreenIn.Value, g.MixerGreenOutBlueIn.Value) = (green.X, green.Y, green.Z);
        (g.MixerBlueOutRedIn.Value, g.MixerBlueOutGreenIn.Value, g.MixerBlueOutBlueIn.Value) = (blue.X, blue.Y, blue.Z);
    }

    /// <summary>
    /// Strong gradings, whose clips at black and hue-sector edges fall inside a table's cells, on pictures of 9 216
    /// colours (blocks of 4x4 pixels, an inner one read, so that no filtering of the sprite, its next mipmap level
    /// included, mixes in a neighbour: steep gradings near black turn a thousandth of it into many levels; the
    /// colours are a colour cube's corners, edges and greys, the rest spread at random), each within 4 levels of the
    /// grading's formulas evaluated
    /// on the CPU (the chain of steps, no table). A table read trilinearly rounded these bends off by up to 33 levels
    /// in low range and 100 in high range. "high:" rows are high range, the picture's light scaled by the brightness.
    /// </summary>
    [Theory]
    [MemberData(nameof(StrongGradings))]
    public void Strong_gradings_follow_their_formulas_at_every_colour(string name, float brightness, Action<ColorGradingSettings> set)
    {
        const int block = 4;
        int w = WindowFixture.Width, h = WindowFixture.Height, columns = w / block, rows = h / block;
        var random = new Random(11);
        float worst = 0f;
        string at = "";
        for (int picture = 0; picture < 4; picture++)
        {
            var codes = new byte[w * h * 4];
            var colours = new Vector3[columns * rows];
            for (int i = 0; i < colours.Length; i++)
            {
                // The first picture starts with the 10³ lattice of the cube (its corners, edges, faces and greys).
                int q = picture == 0 && i < 1000 ? i : -1;
                colours[i] = q >= 0
                    ? new Vector3(q % 10, q / 10 % 10, q / 100) * (255f / 9f)
                    : new Vector3(random.Next(256), random.Next(256), random.Next(256));
                colours[i] = new Vector3(MathF.Round(colours[i].X), MathF.Round(colours[i].Y), MathF.Round(colours[i].Z));
                for (int y = 0; y < block; y++)
                {
                    for (int x = 0; x < block; x++)
                    {
                        int k = ((((i / columns * block) + y) * w) + (i % columns * block) + x) * 4;
                        (codes[k], codes[k + 1], codes[k + 2], codes[k + 3]) = ((byte)colours[i].X, (byte)colours[i].Y, (byte)colours[i].Z, 255);
                    }
                }
            }

            (var engine, var camera) = WindowFixture.NewScene();
            WindowFixture.FullScreen(engine, new Texture("colours") { Width = w, Height = h, Pixels = codes }).Brightness = brightness;
            var grading = new ColorGradingSettings();
            grading.GradingMode.Value = name.StartsWith("high:", StringComparison.Ordinal) ? GradingMode.HighDynamicRange : GradingMode.LowDynamicRange;
            set(grading);
            PostProcessFrame frame = window.Renderer.Mapper.Map(grading: grading);
            Picture p = window.Render(camera, frame);
            if (picture == 0)
            {
                WindowFixture.Save(p, "strong_" + string.Concat(name.Where(char.IsLetterOrDigit)));
            }

            // The formulas are taken at the light the grading was given, the scene as the pass read it (a half-float
            // target): where a grading subtracts nearly equal channels (a strong saturation or mixer), the last bits
            // of the picture's decoding and storage are worth several levels near black.
            float[] scene = window.Renderer.Scene.ReadAttachmentFloats(0);
            Func<Vector3, Vector3> exact = Storyvane.Rendering.Grading.GradingLutBaker.Grader(frame.Grading!.Value);
            for (int i = 0; i < colours.Length; i++)
            {
                int x = (i % columns * block) + 2, y = (i / columns * block) + 2, s = ((y * w) + x) * 4;
                Vector3 expected = exact(new Vector3(scene[s], scene[s + 1], scene[s + 2])) * 255f;
                Vector3 got = p.At(x, y);
                Vector3 off = Vector3.Abs(got - expected);
                float most = MathF.Max(off.X, MathF.Max(off.Y, off.Z));
                if (most > worst)
                {
                    (worst, at) = (most, $"{colours[i]} (light {scene[s]}, {scene[s + 1]}, {scene[s + 2]}) -> {got} for {expected}");
                }
            }
        }

        Assert.True(worst <= 4f, $"{name}: {worst:F1} levels off at {at} (per pixel: {window.Renderer.Pipeline.ShownExactGrading})");
    }
}
