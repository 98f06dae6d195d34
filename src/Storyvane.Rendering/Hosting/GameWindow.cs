using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Storyvane.Engine;
using Storyvane.Engine.Application;
using Storyvane.Engine.Input;
using Storyvane.Engine.Logging;
using Storyvane.Rendering.Targets;

using Storyvane.Rendering.Ui;
using Camera = Storyvane.Engine.Rendering.Camera;

namespace Storyvane.Rendering.Hosting;

/// <summary>
/// The native window and frame loop: opens the window, runs the engine at its target frame rate, applies the
/// requested resolution and full-screen flag, feeds keys, pointer and typed text to <see cref="GameEngine.Input"/>,
/// draws <see cref="Camera"/> through the post-processing pipeline, then <see cref="DrawUi"/> on top, and closes on
/// the window's close button or a quit request.
/// </summary>
/// <remarks>
/// Full screen is a borderless window over the whole monitor: the picture keeps the requested resolution and is
/// scaled to the screen by the largest factor that fits, centred, letterboxed in black (<see cref="PictureFit"/>);
/// the pointer is mapped back into picture pixels. A window the player resizes is scaled the same way.
/// </remarks>
/// <remarks>
/// One frame (<see cref="RunFrame"/>): apply the application's requests; feed this frame's input; tick the engine
/// (updates, tweens, volume blending); render the scene and post-processing into <see cref="FrameRenderer.Output"/>;
/// run the UI callback into the same target; draw the custom cursor; present the target scaled to the window.
/// Only one native window can exist per process (a Raylib limit): a window made while another is open draws through
/// the same native window with its own renderer (tests run a whole game beside their shared window), and only the
/// first closes it.
/// </remarks>
public sealed class GameWindow : IDisposable
{
    private readonly GameEngine engine;
    private readonly GameWindowOptions options;
    private readonly UiCanvas canvas;
    private readonly FramePacer pacer = new();
    private ScreenResolution? appliedResolution;
    private int appliedFrameRate = int.MinValue;
    private readonly bool ownsNativeWindow;
    private readonly GameLog? sharedWindowLog;
    private bool disposed;
    private bool? fullScreenChoice;
    private bool fullScreenWanted;
    private bool fullScreenApplied;
    private (int Width, int Height) windowedSize;
    private (int Width, int Height) sizeBeforeSwitch;
    private int switchReportFrames = -1;
    private long lastPresented;
    private (int Width, int Height, Action<byte[]> Done)? pictureRequest;

    /// <exception cref="Shaders.ShaderCompileException">A shader did not build.</exception>
    public GameWindow(GameEngine engine, GameWindowOptions options)
    {
        this.engine = engine;
        this.options = options;
        sharedWindowLog = Native.RaylibLog.Target;
        Native.RaylibLog.Install(engine.Log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        ownsNativeWindow = !Raylib.IsWindowReady();
        if (ownsNativeWindow)
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (!Raylib.IsWindowReady())
            {
                throw new InvalidOperationException("The window could not be opened (is a display available?).");
            }
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Renderer = new FrameRenderer(engine.Log, options.Width, options.Height);
        windowedSize = (options.Width, options.Height);
        fullScreenChoice = options.FullScreen;
        fullScreenWanted = options.FullScreen ?? false;
        canvas = new UiCanvas(Renderer.Textures, options.Width, options.Height);
        engine.Log.Info("Window {0}x{1} opened ({2}).", options.Width, options.Height, options.Hidden ? "hidden" : "visible");
    }

    public FrameRenderer Renderer { get; }

    /// <summary>Wall times of the frames run so far (<see cref="RunFrame"/> and <see cref="RenderFrame"/>).</summary>
    public FrameTimes FrameTimes { get; } = new();

    /// <summary>The last frame's work time in milliseconds (as counted in <see cref="FrameTimes"/>).</summary>
    public double LastWork { get; private set; }

    /// <summary>The interval that ended with the last frame in milliseconds, or 0 for the first frame.</summary>
    public double LastInterval { get; private set; }

    /// <summary>The camera whose scene is drawn; none draws only the UI on black.</summary>
    public Camera? Camera { get; set; }

    /// <summary>
    /// Asks for a small PNG of the next frame's picture as post-processing leaves it, before the UI is drawn (a save
    /// slot's thumbnail): <paramref name="done"/> gets it during that frame.
    /// </summary>
    public void RequestScenePicture(int width, int height, Action<byte[]> done) => pictureRequest = (width, height, done);

    /// <summary>Draws the UI after post-processing, in output pixels.</summary>
    public Action<UiCanvas>? DrawUi { get; set; }

    /// <summary>
    /// True while the window fills the screen. Setting it (the player's choice, e.g. F11) switches at the start of the
    /// next frame and outlasts the game's resolution requests.
    /// </summary>
    public bool FullScreen
    {
        get => fullScreenWanted;
        set
        {
            fullScreenChoice = value;
            fullScreenWanted = value;
        }
    }

    /// <summary>Where the picture lies in the window now.</summary>
    public PictureFit Fit => PictureFit.Of(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), new Vector2(Renderer.Width, Renderer.Height));

    /// <summary>Resizes the window, as the player dragging its edge (the picture keeps its resolution and is scaled).</summary>
    public void SetWindowSize(int width, int height)
    {
        windowedSize = (width, height);
        if (!fullScreenApplied)
        {
            Raylib.SetWindowSize(width, height);
        }
    }

    /// <summary>
    /// When set, the next presented frame's window pixels (picture, bars and all) are read back into
    /// <see cref="LastWindowPixels"/>, rows from the top (for checks of the scaling).
    /// </summary>
    public bool CaptureWindow { get; set; }

    /// <summary>The window pixels read by <see cref="CaptureWindow"/>: RGBA8, with their size.</summary>
    public (byte[] Rgba, int Width, int Height)? LastWindowPixels { get; private set; }

    /// <summary>True once the close button was pressed, or the game asked to quit (unless <see cref="GameWindowOptions.CloseOnQuit"/> is off).</summary>
    public bool ShouldClose => Raylib.WindowShouldClose() || (options.CloseOnQuit && engine.Application.QuitRequested);

    /// <summary>Runs frames until <see cref="ShouldClose"/>.</summary>
    public void Run()
    {
        while (RunFrame())
        {
        }
    }

    /// <summary>Runs one frame; false when the window should close (the frame is then not run).</summary>
    public bool RunFrame()
    {
        if (ShouldClose)
        {
            return false;
        }

        long start = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        ApplyRequests();
        FeedInput();
        engine.Tick();
        RenderFrameFrom(start, allocated);
        return true;
    }

    /// <summary>Renders and presents without ticking the engine (e.g. for a screenshot of the current state).</summary>
    public void RenderFrame() => RenderFrameFrom(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());

    /// <summary>Writes the last frame (scene, effects and UI) as a PNG.</summary>
    public void SaveScreenshot(string path) => Renderer.SaveScreenshot(path);

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            Renderer.Dispose();
            if (ownsNativeWindow)
            {
                Raylib.CloseWindow();
            }
            else if (sharedWindowLog is not null)
            {
                Native.RaylibLog.Install(sharedWindowLog);
            }
        }
    }

    private void RenderFrameFrom(long start, long allocated)
    {
        if (Camera is { } camera)
        {
            Renderer.Render(camera);
        }
        else
        {
            Raylib.BeginTextureMode(Renderer.Output.Target);
            Raylib.ClearBackground(Color.Black);
            Raylib.EndTextureMode();
        }

        if (pictureRequest is { } request)
        {
            pictureRequest = null;
            byte[] small = Screenshot.Shrink(Renderer.Output.ReadPixels(), Renderer.Width, Renderer.Height, request.Width, request.Height);
            request.Done(Screenshot.EncodePng(small, request.Width, request.Height, "a save thumbnail"));
        }

        Raylib.BeginTextureMode(Renderer.Output.Target);
        canvas.Width = Renderer.Width;
        canvas.Height = Renderer.Height;
        UiCanvas.BeginBlending();
        DrawUi?.Invoke(canvas);
        DrawCursor();
        UiCanvas.EndBlending();
        Raylib.EndTextureMode();
        Present();
        long presented = Stopwatch.GetTimestamp();
        LastWork = Stopwatch.GetElapsedTime(start, presented).TotalMilliseconds;
        FrameTimes.AddWork(LastWork);
        LastInterval = lastPresented != 0 ? Stopwatch.GetElapsedTime(lastPresented, presented).TotalMilliseconds : 0;
        if (lastPresented != 0)
        {
            FrameTimes.AddInterval(LastInterval);
        }

        lastPresented = presented;
        FrameTimes.AddAllocated(GC.GetAllocatedBytesForCurrentThread() - allocated);
        if (options.Paced)
        {
            Wait(pacer.WaitAfterFrame((double)presented / Stopwatch.Frequency));
        }
    }

    /// <summary>Sleeps to about a millisecond before the end of the wait, then yields until it is over.</summary>
    private static void Wait(double seconds)
    {
        long until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        int sleep = (int)(seconds * 1000) - 1;
        if (sleep > 0)
        {
            Thread.Sleep(sleep);
        }

        while (Stopwatch.GetTimestamp() < until)
        {
            Thread.Yield();
        }
    }

    private void ApplyRequests()
    {
        int fps = engine.Application.TargetFrameRate;
        if (fps != appliedFrameRate)
        {
            // Raylib's own frame-rate wait is left off (its target stays 0), so that the buffer swap can be timed
            // apart from the wait; the pacer waits after the swap instead.
            appliedFrameRate = fps;
            pacer.SetRate(fps);
        }

        if (engine.Application.RequestedResolution is { } requested && requested != appliedResolution)
        {
            appliedResolution = requested;
            if (requested.Width > 0 && requested.Height > 0)
            {
                fullScreenWanted = fullScreenChoice ?? (requested.FullScreen && !options.ForceWindowed);
                windowedSize = (requested.Width, requested.Height);
                if (!fullScreenApplied)
                {
                    Raylib.SetWindowSize(requested.Width, requested.Height);
                }

                Renderer.Resize(requested.Width, requested.Height);
                engine.Log.Info("Resolution {0}x{1}, {2}.", requested.Width, requested.Height, fullScreenWanted ? "full screen" : "windowed");
            }
        }

        ApplyScreenMode();
    }

    /// <summary>Switches between a borderless window over the monitor and a window of the last windowed size.</summary>
    private void ApplyScreenMode()
    {
        ReportScreenMode();
        if (fullScreenWanted == fullScreenApplied)
        {
            return;
        }

        sizeBeforeSwitch = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.ToggleBorderlessWindowed();
        fullScreenApplied = fullScreenWanted;
        if (!fullScreenApplied)
        {
            Raylib.SetWindowSize(windowedSize.Width, windowedSize.Height);
        }

        switchReportFrames = SwitchReportFrames;
        ReportScreenMode();
    }

    /// <summary>The frames after a switch within which the window system is given time to apply the new size.</summary>
    private const int SwitchReportFrames = 10;

    /// <summary>
    /// Logs the window's size after a switch once the window system has applied it (the size reads the old one until
    /// then), or after <see cref="SwitchReportFrames"/> frames when the size stays.
    /// </summary>
    private void ReportScreenMode()
    {
        if (switchReportFrames < 0)
        {
            return;
        }

        if ((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()) == sizeBeforeSwitch && switchReportFrames > 0)
        {
            switchReportFrames--;
            return;
        }

        switchReportFrames = -1;
        engine.Log.Info(
            "{0}: the window is {1}x{2}, the picture {3}x{4}.",
            fullScreenApplied ? "Full screen" : "Windowed",
            Raylib.GetScreenWidth(),
            Raylib.GetScreenHeight(),
            Renderer.Width,
            Renderer.Height);
    }

    private void FeedInput()
    {
        InputState input = engine.Input;
        IReadOnlyList<(KeyboardKey Raylib, Key Key)> pairs = KeyMap.Pairs;
        for (int i = 0; i < pairs.Count; i++)
        {
            (KeyboardKey raylib, Key key) = pairs[i];
            if (Raylib.IsKeyPressed(raylib))
            {
                input.PressKey(key);
            }
            else if (Raylib.IsKeyReleased(raylib))
            {
                input.ReleaseKey(key);
            }
        }

        input.PointerPosition = Fit.ToPicture(Raylib.GetMousePosition());
        foreach ((MouseButton mouse, PointerButton button) in (ReadOnlySpan<(MouseButton, PointerButton)>)
            [(MouseButton.Left, PointerButton.Left), (MouseButton.Right, PointerButton.Right), (MouseButton.Middle, PointerButton.Middle)])
        {
            if (Raylib.IsMouseButtonPressed(mouse))
            {
                input.PressPointer(button);
            }

            if (Raylib.IsMouseButtonReleased(mouse))
            {
                input.ReleasePointer(button);
            }
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.TurnWheel(wheel);
        }

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            input.AddTypedText(char.ConvertFromUtf32(c));
        }
    }

    private void DrawCursor()
    {
        if (engine.Cursor.Texture is { } cursor && Renderer.Textures.GpuDisplay(cursor) is { } texture)
        {
            Raylib.HideCursor();
            Vector2 p = engine.Input.PointerPosition - engine.Cursor.HotSpot;
            Raylib.DrawTexture(texture, (int)p.X, (int)p.Y, Color.White);
        }
        else
        {
            Raylib.ShowCursor();
        }
    }

    /// <summary>Draws the output into the window and swaps the buffers (Raylib also polls the input events here).</summary>
    private void Present()
    {
        PictureFit fit = Fit;
        (Vector2 offset, float scale) = (fit.Offset, fit.Scale);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Texture2D t = Renderer.Output.Texture;

        // The output is opaque; it is copied without blending so that nothing in its alpha can darken the window.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(offset.X, offset.Y, t.Width * scale, t.Height * scale), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (CaptureWindow)
        {
            CaptureWindow = false;
            Image image = Raylib.LoadImageFromScreen();
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            }

            try
            {
                LastWindowPixels = (ImagePixels(image), image.Width, image.Height);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        Raylib.EndDrawing();
    }

    private static unsafe byte[] ImagePixels(Image image)
    {
        var pixels = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        return pixels;
    }
}
