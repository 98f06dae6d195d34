/*
 * Builds a set of small scenes, draws each one repeatedly through the hidden window's scene
 * renderer, and prints one table row per scene. Run makes the list of cases, and each case carries
 * a camera, its attachment flags and an optional step that changes something before a frame. The
 * helpers that build scenes start from NewStage, which gives each scene an engine of its own,
 * while textures and the renderer are shared. Because some cases reuse one scene and all of them
 * reuse the renderer, the order of the list matters.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Storyvane.Engine;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Timing;
using Storyvane.Rendering;
using Storyvane.Rendering.Hosting;
using Storyvane.Rendering.Passes;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Scene;
using Storyvane.Rendering.Targets;
using Camera = Storyvane.Engine.Rendering.Camera;

namespace Storyvane.Game.Commands;

/// <summary>
/// 'bench --scene': times the scene pass alone (sprites into the HDR target) for the demo's busiest scene and for a
/// background with 1, 4, 16 and 64 character sprites, in the demo's own images, each as a ratio to one full-screen
/// copy of the HDR target measured in the same run.
/// </summary>
internal static class SceneBench
{
    /// <summary>How many character sprites each of the scaling scenes shows over its background.</summary>
    public static readonly int[] SpriteCounts = [1, 4, 16, 64];

    /// <summary>
    /// Returns 2 when an image is missing, otherwise 0. The width and height size the window and
    /// the copy target only; the scenes are always laid out in 1280x720 units, so changing the size
    /// does not move sprites within the view.
    /// </summary>
    public static int Run(GameLog log, int frames, int width, int height, string content)
    {
        string backgroundFile = Path.Combine(content, "bg", "riverside_lanterns.png");
        string[] characterFiles = [Path.Combine(content, "characters", "xiao.png"), Path.Combine(content, "characters", "yuan.png")];
        string lanternFile = Path.Combine(content, "characters", "lantern.png");
        string incomingFile = Path.Combine(content, "bg", "night_street.png");
        // All five images are checked before the window opens, so a wrong content folder ends with
        // a message and not partway through the table.
        foreach (string file in characterFiles.Append(backgroundFile).Append(lanternFile).Append(incomingFile))
        {
            if (!File.Exists(file))
            {
                Console.Error.WriteLine($"bench --scene: the image '{file}' is missing; give the content folder with --content.");
                return 2;
            }
        }

        // This engine only hosts the window. The benched scenes live in engines made by NewStage
        // and reach the renderer through their cameras.
        var windowEngine = new GameEngine(new ManualClock(), log: log);
        // Declared before the copy target, so it is disposed after it: using declarations are
        // released in reverse order.
        using var window = new GameWindow(windowEngine, new GameWindowOptions { Title = "Storyvane bench", Width = width, Height = height, Hidden = true });
        FrameRenderer renderer = window.Renderer;
        var background = new Texture("background") { SourcePath = backgroundFile };
        Texture[] characters = [.. characterFiles.Select(f => new Texture(Path.GetFileNameWithoutExtension(f)) { SourcePath = f })];
        var lantern = new Texture("lantern") { SourcePath = lanternFile };

        SceneRenderer sceneRenderer = renderer.SceneRenderer;
        // Run as a step before each frame, this drops what the scene renderer kept from the
        // previous one, so the frame is drawn in full.
        Action<int> fromScratch = _ => sceneRenderer.Forget();
        (Camera demo, SpriteRenderer demoLantern) = DemoScene(log, background, characters, lantern);
        (Camera fading, _) = CrowdScene(log, background, characters, 0);
        // With a count of 0 the background is the scene's one sprite, so First can only find that.
        // Adding characters here would make the choice depend on search order.
        SpriteRenderer fadingBackground = fading.GameObject.Scene.FindComponents<SpriteRenderer>().First();
        (Camera dissolving, _) = CrowdScene(log, background, characters, 0);
        SpriteRenderer incoming = dissolving.GameObject.Scene.CreateObject("Incoming").AddComponent<SpriteRenderer>();
        incoming.Texture = new Texture("incoming") { SourcePath = incomingFile };
        incoming.Pivot = Vector2.Zero;
        incoming.Size = new Vector2(1280, 720);
        // One above the background's -10000, so the incoming picture blends over it; pivot and
        // size match the background so that both cover the same area.
        incoming.SortingOrder = -9999;
        // The two flags are depth, then velocity. Rows that share a scene inherit its state: after
        // 100 frames the moving lantern rests 4.75 units from home (step 99), and the later demo
        // rows draw it there.
        var cases = new List<Case>
        {
            new("demo: river, 2 characters, lantern", demo, false, false, null),
            new("  the lantern moving", demo, false, false, Wander(demoLantern)),
            new("  drawn whole every frame", demo, false, false, fromScratch),
            new("  drawn whole, with depth", demo, true, false, fromScratch),
            new("  drawn whole, with depth and velocity", demo, true, true, fromScratch),
            new("background alone, drawn whole", CrowdScene(log, background, characters, 0).Camera, false, false, fromScratch),
            new("  with depth", CrowdScene(log, background, characters, 0).Camera, true, false, fromScratch),
            new("  fading (its shade changes each frame)", fading, false, false, Fade(fadingBackground)),
            new("  fading, with depth", fading, true, false, Fade(fadingBackground)),
            new("  another dissolving in over it", dissolving, false, false, DissolveIn(incoming)),
        };
        foreach (int count in SpriteCounts)
        {
            cases.Add(new($"background + {count} characters, drawn whole", CrowdScene(log, background, characters, count).Camera, false, false, fromScratch));
        }

        (Camera crowd, SpriteRenderer? last) = CrowdScene(log, background, characters, 16);
        cases.Add(new("background + 16 characters, still", crowd, false, false, null));
        // The still row must come first, since this step moves a sprite in the same scene. The
        // last sprite is not null because the count is 16.
        cases.Add(new("  the last one moving", crowd, false, false, Wander(last!)));

        using RenderTarget copyTarget = RenderTarget.Create(width, height, PixelFormat.UncompressedR16G16B16A16);
        Console.WriteLine($"bench --scene: {width}x{height}, {frames} frames a scene, scene pass only (no effects), characters 400x600");
        Console.WriteLine($"{"scene",-42}{"median ms",10}{"x copy",8}{"cpu ms",10}{"x copy",8}{"drawn",7}{"reused",7}{"culled",7}");
        foreach (Case c in cases)
        {
            // Fresh timings for each case keep its medians apart from those of other rows.
            var timings = new PassTimings();
            for (int i = 0; i < 5; i++)
            {
                c.Step?.Invoke(i);
                // Render takes velocity before depth, the reverse of the order in Case; both are
                // bools, so the compiler would not notice a swap.
                sceneRenderer.Render(c.Camera, renderer.Scene, default, c.Velocity, c.Depth); // first draws upload the textures
            }

            for (int i = 0; i < frames; i++)
            {
                // The step runs outside Measure, so its own cost is not counted. The index starts
                // again at 0 after the five warm-up frames.
                c.Step?.Invoke(i);
                timings.Measure(FrameRenderer.ScenePassName, () => sceneRenderer.Render(c.Camera, renderer.Scene, default, c.Velocity, c.Depth));
                // Copying right after each scene pass exposes both to the same machine load, which
                // keeps the ratio meaningful. A scene median of 0.6 ms against a copy of 0.3 ms
                // prints 2.00.
                timings.Measure("copy", () => renderer.Pipeline.Copy(renderer.Scene, copyTarget));
            }

            double scene = timings.Median(FrameRenderer.ScenePassName), copy = timings.Median("copy");
            double sceneProcessor = timings.ProcessorMedian(FrameRenderer.ScenePassName), copyProcessor = timings.ProcessorMedian("copy");
            // The column widths repeat those of the header line, so change both together. The
            // sprite counters are read once, after the last frame, and are not averaged.
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{c.Name,-42}{scene,10:F3}{scene / copy,8:F2}{sceneProcessor,10:F3}{sceneProcessor / copyProcessor,8:F2}{sceneRenderer.DrawnCount,7}{sceneRenderer.ReusedCount,7}{sceneRenderer.CulledCount,7}"));
        }

        Console.WriteLine("(copy: one full-screen copy of the HDR target in the same run; cpu: processor time of every thread of the process, steadier than wall time on a busy machine;");
        Console.WriteLine(" drawn whole: nothing kept from the frame before; depth / velocity: the attachments depth of field / motion blur and temporal anti-aliasing read; reused: sprites taken from the frame before or the kept copy)");

        return 0;
    }

    /// <summary>A frame step that moves <paramref name="sprite"/> a quarter pixel each frame, back and forth.</summary>
    private static Action<int> Wander(SpriteRenderer sprite)
    {
        Vector3 home = sprite.Transform.LocalPosition;
        // Offsets are taken from the fixed home, so they never add up. Steps 0 to 20 go from 0 to
        // 5 units, step 21 is back at 4.75, step 39 at 0.25, and step 40 starts over.
        return i => sprite.Transform.LocalPosition = home + new Vector3(0.25f * (i % 40 < 20 ? i % 20 : 20 - (i % 20)), 0, 0);
    }

    /// <summary>A frame step that darkens <paramref name="sprite"/> a little more each frame, as a fade to black does.</summary>
    private static Action<int> Fade(SpriteRenderer sprite) => i =>
    {
        // Falls from 1 at step 0 to 0.01 at step 99, then jumps back to 1, so the colour differs
        // from the previous frame's at every step.
        float shade = 1f - ((i % 100) / 100f);
        sprite.Color = new Vector4(shade, shade, shade, 1f);
    };

    /// <summary>A frame step that makes <paramref name="sprite"/> a little more opaque each frame, as a dissolve does.</summary>
    private static Action<int> DissolveIn(SpriteRenderer sprite) => i => sprite.Color = new Vector4(1f, 1f, 1f, (i % 100) / 100f);

    /// <summary>One row of the bench: a scene, the attachments its frames write, and what changes before each frame.</summary>
    private sealed record Case(string Name, Camera Camera, bool Depth, bool Velocity, Action<int>? Step);

    private static (GameEngine Engine, Camera Camera) NewStage(GameLog log, Texture background)
    {
        var engine = new GameEngine(new ManualClock(), log: log);
        Camera camera = engine.Scene.CreateObject("Camera").AddComponent<Camera>();
        camera.ViewWidth = 1280;
        SpriteRenderer back = engine.Scene.CreateObject("Background").AddComponent<SpriteRenderer>();
        back.Texture = background;
        back.Pivot = Vector2.Zero;
        back.Size = new Vector2(1280, 720);
        // Far below the orders 1 and 2 used for characters and lantern, which leaves room for a
        // second picture between.
        back.SortingOrder = -10000;
        back.Depth = 100f;
        return (engine, camera);
    }

    /// <summary>The riverside scene as the demo shows it at its fullest: two characters and the bright lantern.</summary>
    private static (Camera Camera, SpriteRenderer Lantern) DemoScene(GameLog log, Texture background, Texture[] characters, Texture lantern)
    {
        (GameEngine engine, Camera camera) = NewStage(log, background);
        AddSprite(engine, characters[0], new Vector2(0.25f * 1280, 0.66f * 720), 1f, 1);
        AddSprite(engine, characters[1], new Vector2(0.75f * 1280, 0.66f * 720), 1f, 1);
        // Brightness 5 goes beyond the 0 to 1 range, and order 2 puts the lantern over both
        // characters.
        return (camera, AddSprite(engine, lantern, new Vector2(0.5f * 1280, 0.3f * 720), 5f, 2));
    }

    /// <summary>Characters spread across the view, each wholly inside it, overlapping as a crowd does.</summary>
    private static (Camera Camera, SpriteRenderer? Last) CrowdScene(GameLog log, Texture background, Texture[] characters, int count)
    {
        (GameEngine engine, Camera camera) = NewStage(log, background);
        SpriteRenderer? last = null;
        for (int i = 0; i < count; i++)
        {
            // Centres each sprite in an equal slice of 880 units: one sprite lands at 640, four at
            // 310, 530, 750 and 970. A count of 0 skips the loop, so nothing is divided by zero
            // and the last sprite stays null.
            float x = 200 + (880f * (i + 0.5f) / count);
            // Cycles through three rows, at 300, 360 and 420.
            float y = 300 + (120f * (i % 3) / 2);
            last = AddSprite(engine, characters[i % characters.Length], new Vector2(x, y), 1f, 1);
        }

        return (camera, last);
    }

    private static SpriteRenderer AddSprite(GameEngine engine, Texture texture, Vector2 position, float brightness, int order)
    {
        SpriteRenderer sprite = engine.Scene.CreateObject(texture.Name).AddComponent<SpriteRenderer>();
        sprite.Texture = texture;
        sprite.Brightness = brightness;
        sprite.SortingOrder = order;
        sprite.Transform.LocalPosition = new Vector3(position, 0);
        return sprite;
    }
}
