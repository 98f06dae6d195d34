using System.Numerics;
using Raylib_cs;
using Storyvane.Rendering.Hosting;

namespace Storyvane.Rendering.Tests.Hosting;

/// <summary>
/// The game's 1280x720 picture in windows of other sizes: scaled by the largest factor that fits, centred, the rest
/// black; the pointer over the picture lands on the picture pixel under it; full screen fills the monitor.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowScalingTests(WindowFixture fixture) : IDisposable
{
    // A white button on a grey picture, in picture pixels; the bars around the picture are black.
    private const int Grey = 60;
    private const float ButtonX = 560, ButtonY = 320, ButtonW = 160, ButtonH = 80;

    public void Dispose()
    {
        GameWindow window = fixture.Window;
        window.FullScreen = false;
        window.DrawUi = null;
        fixture.Engine.Application.SetResolution(WindowFixture.Width, WindowFixture.Height, fullScreen: false);
        window.RunFrame();
        window.SetWindowSize(WindowFixture.Width, WindowFixture.Height);
        window.RunFrame();
    }

    [Theory]
    [InlineData(1000, 800)]
    [InlineData(1600, 600)]
    public void A_resized_window_shows_the_picture_scaled_and_letterboxed_and_maps_the_pointer(int width, int height)
    {
        GameWindow window = Prepare();
        window.SetWindowSize(width, height);
        window.RunFrame();
        Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

        CheckPicture(window, width, height);
    }

    [Fact]
    public void Full_screen_fills_the_monitor_with_the_picture_scaled_and_switches_back()
    {
        GameWindow window = Prepare();
        int monitorWidth = Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor());
        int monitorHeight = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());

        fixture.Log.Clear();
        window.FullScreen = true;
        window.RunFrame();
        window.RunFrame();
        Assert.Equal((monitorWidth, monitorHeight), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        CheckPicture(window, monitorWidth, monitorHeight);
        // The log tells the size the window really has, not the one it had at the moment of the switch.
        Assert.Contains($"Full screen: the window is {monitorWidth}x{monitorHeight}, the picture 1280x720.", fixture.Log.Messages);

        window.FullScreen = false;
        window.RunFrame();
        window.RunFrame();
        Assert.Equal((1280, 720), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }

    [Theory]
    [InlineData(1920, 1080, 1.5f, 0, 0)]
    [InlineData(1000, 800, 0.78125f, 0, 118.75f)]
    [InlineData(1600, 600, 0.8333333f, 266.66667f, 0)]
    public void The_fit_is_the_largest_scale_that_shows_the_whole_picture_centred(float w, float h, float scale, float x, float y)
    {
        PictureFit fit = PictureFit.Of(new Vector2(w, h), new Vector2(1280, 720));

        Assert.Equal(scale, fit.Scale, 1e-4f);
        Assert.Equal(x, fit.Offset.X, 1e-3f);
        Assert.Equal(y, fit.Offset.Y, 1e-3f);
        Assert.Equal(new Vector2(640, 360), fit.ToPicture(new Vector2(w / 2, h / 2)));
    }

    private GameWindow Prepare()
    {
        GameWindow window = fixture.Window;
        window.Camera = null;
        window.DrawUi = canvas =>
        {
            canvas.FillRectangle(0, 0, 1280, 720, new Color(Grey, Grey, Grey, 255));
            canvas.FillRectangle(ButtonX, ButtonY, ButtonW, ButtonH, Color.White);
        };
        fixture.Engine.Application.SetResolution(1280, 720, fullScreen: false);
        window.RunFrame();
        Assert.Equal((1280, 720), (window.Renderer.Width, window.Renderer.Height));
        return window;
    }

    /// <summary>Measures the window's pixels against the fit by formula, and moves the pointer onto the button.</summary>
    private void CheckPicture(GameWindow window, int width, int height)
    {
        float scale = MathF.Min(width / 1280f, height / 720f);
        var offset = new Vector2((width - (1280 * scale)) / 2, (height - (720 * scale)) / 2);
        window.CaptureWindow = true;
        window.RunFrame();
        (byte[] rgba, int w, int h) = window.LastWindowPixels!.Value;
        Assert.Equal((width, height), (w, h));
        var picture = new Picture(rgba, w, h);

        // The button, scaled: white inside its scaled bounds (a pixel in from each edge), black just outside.
        int left = (int)MathF.Ceiling(offset.X + (ButtonX * scale)) + 1, right = (int)MathF.Floor(offset.X + ((ButtonX + ButtonW) * scale)) - 2;
        int top = (int)MathF.Ceiling(offset.Y + (ButtonY * scale)) + 1, bottom = (int)MathF.Floor(offset.Y + ((ButtonY + ButtonH) * scale)) - 2;
        foreach ((int x, int y) in new[] { (left, top), (right, top), (left, bottom), (right, bottom) })
        {
            Assert.True(picture.At(x, y).X > 240, $"({x}, {y}) inside the scaled button is {picture.At(x, y)}");
        }

        foreach ((int x, int y) in new[] { (left - 4, top), (right + 4, bottom), (left, top - 4), (right, bottom + 4) })
        {
            Assert.InRange(picture.At(x, y).X, Grey - 3, Grey + 3);
        }

        // The picture reaches its scaled edges and no further: grey two pixels inside, black two pixels outside
        // (in the bars, when the window's shape leaves any).
        int pictureLeft = (int)MathF.Round(offset.X), pictureTop = (int)MathF.Round(offset.Y);
        int pictureRight = (int)MathF.Round(offset.X + (1280 * scale)) - 1, pictureBottom = (int)MathF.Round(offset.Y + (720 * scale)) - 1;
        Assert.InRange(picture.At(pictureLeft + 2, pictureTop + 2).X, Grey - 3, Grey + 3);
        Assert.InRange(picture.At(pictureRight - 2, pictureBottom - 2).X, Grey - 3, Grey + 3);
        if (pictureTop >= 2)
        {
            Assert.True(picture.Mean(0, 0, width, pictureTop - 2).X < 2, "the top bar is not black");
            Assert.True(picture.Mean(0, pictureBottom + 3, width, height - pictureBottom - 3).X < 2, "the bottom bar is not black");
        }

        if (pictureLeft >= 2)
        {
            Assert.True(picture.Mean(0, 0, pictureLeft - 2, height).X < 2, "the left bar is not black");
            Assert.True(picture.Mean(pictureRight + 3, 0, width - pictureRight - 3, height).X < 2, "the right bar is not black");
        }

        // The pointer over the button's window pixels lands on the button's picture pixels.
        var over = new Vector2(offset.X + ((ButtonX + (ButtonW * 0.75f)) * scale), offset.Y + ((ButtonY + (ButtonH * 0.25f)) * scale));
        Raylib.SetMousePosition((int)MathF.Round(over.X), (int)MathF.Round(over.Y));
        window.RunFrame();
        window.RunFrame();
        Vector2 pointer = fixture.Engine.Input.PointerPosition;
        Assert.Equal(ButtonX + (ButtonW * 0.75f), pointer.X, 1f);
        Assert.Equal(ButtonY + (ButtonH * 0.25f), pointer.Y, 1f);
    }
}
