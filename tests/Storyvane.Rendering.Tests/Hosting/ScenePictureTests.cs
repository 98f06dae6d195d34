/*
 * Checks the small pictures made for saves, first through a whole rendered frame and then through
 * the shrinking arithmetic alone. The frame test draws a two-coloured scene under a white UI
 * rectangle, then compares the window's output with the decoded PNG. It uses the window shared
 * through the collection fixture, so what it sets there has to be undone.
 */
using System.Numerics;
using Raylib_cs;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Tests.Hosting;

[Collection(WindowCollection.Name)]
public sealed class ScenePictureTests(WindowFixture window)
{
    [Fact]
    public void A_save_thumbnail_is_the_frames_picture_without_the_ui_drawn_over_it()
    {
        (var engine, var camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, 0, 0, WindowFixture.Width / 2, WindowFixture.Height, new Vector3(1, 0, 0));
        WindowFixture.Box(engine, WindowFixture.Width / 2, 0, WindowFixture.Width / 2, WindowFixture.Height, new Vector3(0, 0, 1));
        byte[]? png = null;
        window.Window.Camera = camera;
        window.Window.DrawUi = c => c.FillRectangle(0, 0, 100, 60, Color.White);
        try
        {
            // The request comes before RenderFrame because the callback must have filled png by
            // the time that call returns.
            window.Window.RequestScenePicture(64, 36, p => png = p);
            window.Window.RenderFrame();
        }
        finally
        {
            // Runs even when rendering throws, so later tests on the shared window don't inherit
            // this UI or camera.
            window.Window.DrawUi = null;
            window.Window.Camera = null;
        }

        var frame = new Picture(window.Renderer.ReadOutput(), WindowFixture.Width, WindowFixture.Height);
        // White here proves the UI did reach the output; without it, a clean thumbnail would show
        // nothing.
        Assert.Equal(new Vector3(255, 255, 255), frame.At(20, 20));
        Assert.NotNull(png);
        CpuImage decoded = Screenshot.DecodePng(png!);
        (int width, int height) = (decoded.Width, decoded.Height);
        var thumbnail = new Picture(decoded.Rgba, width, height);
        WindowFixture.Save(thumbnail, "save_thumbnail");

        Assert.Equal((64, 36), (width, height));
        AssertNear(new Vector3(255, 0, 0), thumbnail.At(5, 5));
        AssertNear(new Vector3(255, 0, 0), thumbnail.At(25, 30));
        AssertNear(new Vector3(0, 0, 255), thumbnail.At(40, 5));
        AssertNear(new Vector3(0, 0, 255), thumbnail.At(60, 30));
    }

    [Fact]
    public void Shrinking_averages_the_pixels_each_thumbnail_pixel_covers()
    {
        byte[] source = [0, 0, 0, 255, 200, 100, 50, 255, 100, 100, 100, 255, 40, 60, 80, 255];
        byte[] small = Screenshot.Shrink(source, 2, 2, 1, 1);
        // Red is (0 + 200 + 100 + 40) / 4 = 85; blue is 230 / 4 = 57.5, which must round to 58,
        // not truncate.
        Assert.Equal([85, 65, 58, 255], small);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) <= 4, $"expected {expected}, got {actual}");
    }
}
