/*
 * Draws rectangles, outlines and text with UiCanvas into the renderer's output texture, reads the
 * pixels back and checks colour, opacity and placement. Tests that draw directly follow one order:
 * begin texture mode, begin blending, draw, end blending, end texture mode, then read a Picture.
 * The window test draws through a DrawUi callback run by RenderFrame instead. Text wrapping and
 * the missing font are checked without drawing.
 */
using System.Numerics;
using Raylib_cs;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Ui;

namespace Storyvane.Rendering.Tests.Ui;

/// <summary>
/// The collection hands in the one shared window, so what a test changes on it is still there for
/// the next test.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class UiCanvasTests(WindowFixture window)
{
    private static readonly string FontPath = Path.Combine(AppContext.BaseDirectory, "content", "fonts", "NotoSansSC-Subset.otf");

    [Fact]
    public void Ui_is_drawn_after_post_processing_and_untouched_by_it()
    {
        using UiFont font = UiFont.Load(FontPath, 24, "你好世界");
        (var engine, var camera) = WindowFixture.NewScene(new Vector4(0.2f, 0.2f, 0.2f, 1));
        // Full intensity darkens the corners, so an exact colour at (2, 2) later shows that the
        // rectangle was drawn over the finished picture.
        var vignette = new Storyvane.PostProcessing.VignetteSettings();
        vignette.Intensity.Value = 1f;
        window.Renderer.Render(camera, window.Renderer.Mapper.Map(vignette: vignette));
        // Must be read before any UI is drawn: the half-transparent panel is later compared with
        // what lay underneath it.
        var beforeUi = new Picture(window.Renderer.ReadOutput(), WindowFixture.Width, WindowFixture.Height);
        Raylib.BeginTextureMode(window.Renderer.Output.Target);
        var canvas = new UiCanvas(window.Renderer.Textures, WindowFixture.Width, WindowFixture.Height);
        UiCanvas.BeginBlending();
        canvas.FillRectangle(0, 0, 30, 20, new Color(10, 200, 30, 255));
        canvas.OutlineRectangle(40, 100, 60, 30, 2, Color.White);
        canvas.DrawText(font, "你好 world", 120, 100, 24, Color.White);
        canvas.FillRectangle(60, 40, 40, 20, new Color(255, 255, 255, 128)); // a half-transparent panel
        UiCanvas.EndBlending();
        Raylib.EndTextureMode();
        var picture = new Picture(window.Renderer.ReadOutput(), WindowFixture.Width, WindowFixture.Height);
        WindowFixture.Save(picture, "ui");
        Assert.Equal(new Vector3(10, 200, 30), picture.At(2, 2)); // a corner the vignette darkens
        // x = 40 is the left edge of the outline, 2 pixels thick, and y = 115 is halfway down it.
        Assert.Equal(new Vector3(255, 255, 255), picture.At(40, 115));
        float brightest = 0;
        // Takes the brightest pixel in the area where the text starts, so the check does not
        // depend on exact glyph shapes.
        for (int x = 120; x < 250; x++)
        {
            for (int y = 100; y < 128; y++)
            {
                brightest = MathF.Max(brightest, picture.At(x, y).Y);
            }
        }

        Assert.True(brightest > 200, "text pixels are drawn");

        // Half-transparent UI mixes its colour in and leaves the picture opaque (antialiased text edges too).
        float expected = (beforeUi.At(80, 50).X + 255) / 2;
        // Alpha 128 of 255 is slightly more than half, so the plain average is off by up to half a
        // level; the margin of 2 covers that and rounding.
        Assert.InRange(picture.At(80, 50).X, expected - 2, expected + 2);
        for (int y = 0; y < WindowFixture.Height; y += 2)
        {
            for (int x = 0; x < WindowFixture.Width; x += 2)
            {
                Assert.Equal(255, picture.AlphaAt(x, y));
            }
        }
    }

    [Fact]
    public void Part_of_a_text_drawn_from_a_span_matches_the_same_text_drawn_from_a_string()
    {
        using UiFont font = UiFont.Load(FontPath, 24, "你好世界");
        var canvas = new UiCanvas(window.Renderer.Textures, WindowFixture.Width, WindowFixture.Height);
        Raylib.BeginTextureMode(window.Renderer.Output.Target);
        Raylib.ClearBackground(Color.Black);
        UiCanvas.BeginBlending();
        canvas.DrawText(font, "你好 world", 10, 10, 24, Color.White);
        // The span skips 世界 and takes eight characters: 你好, a space and "world". The final "s"
        // must not appear.
        canvas.DrawText(font, "世界你好 worlds".AsSpan(2, 8), 10, 70, 24, Color.White);
        UiCanvas.EndBlending();
        Raylib.EndTextureMode();
        var picture = new Picture(window.Renderer.ReadOutput(), WindowFixture.Width, WindowFixture.Height);

        int lit = 0;
        for (int y = 0; y < 40; y++)
        {
            for (int x = 0; x < 200; x++)
            {
                Assert.Equal(picture.At(x, 10 + y), picture.At(x, 70 + y));
                lit += picture.At(x, 10 + y).Y > 128 ? 1 : 0;
            }
        }

        // Two blank areas would match as well, so this makes sure that text was drawn at all.
        Assert.True(lit > 50, $"{lit} text pixels");
    }

    [Fact]
    public void The_window_frame_stays_opaque_under_half_transparent_ui()
    {
        window.Window.Camera = null;
        window.Window.DrawUi = c => c.FillRectangle(10, 10, 100, 50, new Color(255, 255, 255, 128));
        try
        {
            window.Window.RenderFrame();
        }
        finally
        {
            // The window is shared, so the callback is removed even when the frame throws.
            window.Window.DrawUi = null;
        }

        var picture = new Picture(window.Renderer.ReadOutput(), WindowFixture.Width, WindowFixture.Height);
        Assert.Equal(255, picture.AlphaAt(50, 30));
        Assert.Equal(255, picture.AlphaAt(200, 100));
        // White at alpha 128 over black gives about 128.
        Assert.InRange(picture.At(50, 30).X, 125, 131);
        Assert.Equal(Vector3.Zero, picture.At(200, 100));
    }

    [Fact]
    public void Text_wraps_at_spaces_and_between_chinese_characters()
    {
        using UiFont font = UiFont.Load(FontPath, 20, "春眠不觉晓处处闻啼鸟");
        // The limit is four characters plus one pixel of slack, so the ten characters split into
        // 4, 4 and 2.
        float width = UiCanvas.MeasureText(font, "春眠不觉", 20).X;
        List<string> chinese = UiCanvas.WrapText(font, "春眠不觉晓处处闻啼鸟", 20, width + 1);
        Assert.Equal(["春眠不觉", "晓处处闻", "啼鸟"], chinese);
        float word = UiCanvas.MeasureText(font, "hello world", 20).X;
        List<string> latin = UiCanvas.WrapText(font, "hello world again\nnext", 20, word + 1);
        // The space at the wrap point is dropped, and the line feed also ends a line.
        Assert.Equal(["hello world", "again", "next"], latin);
        Assert.All(latin, l => Assert.True(UiCanvas.MeasureText(font, l, 20).X <= word + 1));
    }

    [Fact]
    public void A_missing_font_file_is_named()
    {
        var e = Assert.Throws<FileNotFoundException>(() => UiFont.Load("/no/such/font.ttf", 20, "字"));
        Assert.Contains("/no/such/font.ttf", e.Message, StringComparison.Ordinal);
    }
}
