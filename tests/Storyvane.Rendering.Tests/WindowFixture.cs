using System.Numerics;
using Storyvane.Engine;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.Engine.Timing;
using Storyvane.Rendering.Hosting;
using Storyvane.Rendering.PostProcessing;
using Camera = Storyvane.Engine.Rendering.Camera;

namespace Storyvane.Rendering.Tests;

/// <summary>A hidden window with the renderer, and helpers to draw small scenes and read their pixels.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 256;
    public const int Height = 144;

    public WindowFixture()
    {
        Log = new MemoryLogSink();
        var log = new GameLog();
        log.AddSink(Log);
        Engine = new GameEngine(new ManualClock(), log: log);
        Window = new GameWindow(Engine, new GameWindowOptions { Width = Width, Height = Height, Hidden = true, Title = "tests" });
    }

    public GameEngine Engine { get; }

    public GameWindow Window { get; }

    public FrameRenderer Renderer => Window.Renderer;

    public MemoryLogSink Log { get; }

    /// <summary>A new scene with a camera over the whole output (one scene unit = one pixel).</summary>
    public static (GameEngine Engine, Camera Camera) NewScene(Vector4? clear = null)
    {
        var engine = new GameEngine(new ManualClock());
        Camera camera = engine.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.ViewWidth = Width;
        camera.ClearColor = clear ?? new Vector4(0, 0, 0, 1);
        return (engine, camera);
    }

    /// <summary>Adds a solid box (top left x, y) of linear colour times brightness.</summary>
    public static SpriteRenderer Box(GameEngine engine, float x, float y, float w, float h, Vector3 color, float brightness = 1f, int order = 1)
    {
        GameObject o = engine.Scene.CreateObject("Box");
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        SpriteRenderer s = o.AddComponent<SpriteRenderer>();
        s.Pivot = Vector2.Zero;
        s.Size = new Vector2(w, h);
        s.Color = new Vector4(color, 1);
        s.Brightness = brightness;
        s.SortingOrder = order;
        return s;
    }

    /// <summary>Adds a textured sprite covering the whole view.</summary>
    public static SpriteRenderer FullScreen(GameEngine engine, Texture texture)
    {
        GameObject o = engine.Scene.CreateObject("Full");
        SpriteRenderer s = o.AddComponent<SpriteRenderer>();
        s.Texture = texture;
        s.Pivot = Vector2.Zero;
        s.Size = new Vector2(Width, Height);
        return s;
    }

    /// <summary>Renders and returns the output picture.</summary>
    public Picture Render(Camera camera, PostProcessFrame frame)
    {
        Renderer.Render(camera, frame);
        return new Picture(Renderer.ReadOutput(), Width, Height);
    }

    /// <summary>Writes a picture for a person to look at (under the test output folder).</summary>
    public static void Save(Picture picture, string name)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        Rendering.Targets.Screenshot.SavePng(picture.Rgba, picture.Width, picture.Height, Path.Combine(folder, name + ".png"));
    }

    public void Dispose() => Window.Dispose();
}
