using System.Globalization;
using Storyvane.Game.Commands;
using Storyvane.Game.UI;
using Storyvane.Game.Warming;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Warming;
using Storyvane.Rendering.Hosting;
using Storyvane.Rendering.Passes;
using Storyvane.Rendering.Ui;
using Storyvane.Story.Player;
using Storyvane.Story.Scripts;

namespace Storyvane.Game.Play;

/// <summary>Runs a play in the window: the story camera through post-processing, then the UI, and the screenshots.</summary>
internal static class WindowRunner
{
    public const string FontFile = "fonts/NotoSansSC-Subset.otf";
    public const string FontCharacters = "fonts/NotoSansSC-Subset.codepoints.txt";

    /// <summary>Pixel size the font is rasterised at; the UI draws it between 18 and 30 pixels.</summary>
    public const int FontPixelSize = 32;

    /// <summary>Size of a save slot's thumbnail.</summary>
    public const int ThumbnailWidth = 320;

    public const int ThumbnailHeight = 180;

    /// <summary>
    /// Why no window can be opened before trying (a window system library would only crash): on Linux, neither an X
    /// nor a Wayland display is named. Null when a display may be there.
    /// </summary>
    public static string? MissingDisplay(Func<string, string?> environment) =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(environment("DISPLAY")) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            ? "no display to open the game window on (neither DISPLAY nor WAYLAND_DISPLAY is set); use --headless to play without a window"
            : null;

    public static PlayOutcome Run(GameComposition game)
    {
        PlayOptions options = game.Options;
        PlaySession session = game.Session;
        GameWindow window;
        try
        {
            window = new GameWindow(game.Engine, new GameWindowOptions
            {
                Title = "灯火 · Storyvane",
                ForceWindowed = options.Windowed,
                FullScreen = options.Windowed ? false : session.StoredFullScreen,
                Hidden = options.Hidden,
                CloseOnQuit = false,
            });
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            return new PlayOutcome(ExitCodes.NoDisplay, $"the game window could not be opened: {e.Message} Use --headless to play without one.");
        }

        using (window)
        {
            session.Window = new GameWindowControl(window);
            using UiFont font = LoadFont(game);
            Attach(game, window, font);

            var screenshots = new Queue<double>(options.ScreenshotTimes);
            if (screenshots.Count > 0)
            {
                Directory.CreateDirectory(options.ScreenshotDirectory);
            }

            var sections = new SectionFrameTimes(game.Engine.Log, FrameBudget(game));
            StoryPlayer player = game.Story.StoryEngine.Player;
            using StoryWarmUp? warmUp = options.NoWarmUp ? null : game.WarmUp(window.Renderer);
            Func<string> describe = () => session.Preparing ? PreparingSection : DescribeSection(player);
            // The variants compiled before the story starts: taken before each frame until then (again only when their
            // count changes), and when the warm-up ends, since the story starts later in that same frame.
            HashSet<string> beforeStory = [];
            int countBeforeStory = -1;
            session.PrepareStory = warmUp is null ? null : () =>
            {
                bool done = warmUp.Step();
                if (done)
                {
                    beforeStory = [.. CompiledVariants(window)];
                    countBeforeStory = int.MaxValue;
                }

                return done;
            };
            HashSet<string>? variantsAtStory = null;
            var storyTimes = new FrameTimes(); // the frames from the story's first on, without the gate and the warm-up
            while (!session.ShouldStop)
            {
                if (!game.Story.Started && countBeforeStory != int.MaxValue
                    && WarmUpRenderer.VariantCount(window.Renderer.Pipeline.Shaders) is int count && count != countBeforeStory)
                {
                    countBeforeStory = count;
                    beforeStory = [.. CompiledVariants(window)];
                }

                long allocatedBefore = window.FrameTimes.AllocatedBytes;
                if (!window.RunFrame())
                {
                    break;
                }

                if (variantsAtStory is null && game.Story.Started)
                {
                    variantsAtStory = beforeStory;
                }

                if (variantsAtStory is not null)
                {
                    storyTimes.AddWork(window.LastWork);
                    storyTimes.AddInterval(window.LastInterval);
                    storyTimes.AddAllocated(window.FrameTimes.AllocatedBytes - allocatedBefore);
                }

                sections.Record(session.Preparing ? warmUp : player.Script, player.Position, describe, session.Now, window.LastWork, window.LastInterval, window.Renderer.LastFrame);
                if (game.PassTimes is { } passTimes)
                {
                    sections.AddPasses(passTimes);
                }
                while (screenshots.Count > 0 && screenshots.Peek() <= session.Now)
                {
                    double at = screenshots.Dequeue();
                    string path = Path.Combine(options.ScreenshotDirectory, string.Create(CultureInfo.InvariantCulture, $"shot_{at:000.0}s.png"));
                    window.SaveScreenshot(path);
                    game.Engine.Log.Info("Screenshot at {0:0.00} s: {1}", session.Now, path);
                }
            }

            sections.LogSlowest(5);
            LogFrameTimes(game, window.FrameTimes, "Frame times over");
            LogFrameTimes(game, storyTimes, "Frame times of the story, from its first frame, over");
            if (variantsAtStory is not null)
            {
                List<string> later = [.. CompiledVariants(window).Where(v => !variantsAtStory.Contains(v))];
                game.Engine.Log.Info(
                    "Shader variants compiled from the story's first frame on: {0}{1}.", later.Count, later.Count > 0 ? " (" + string.Join(", ", later) + ")" : string.Empty);
            }
        }

        return HeadlessRunner.Finish(game);
    }

    /// <summary>Makes <paramref name="window"/> draw the story camera, then the session's views in <paramref name="font"/>.</summary>
    internal static void Attach(GameComposition game, GameWindow window, UiFont font)
    {
        PlaySession session = game.Session;
        var painter = new CanvasPainter(font);
        session.Measure = painter.MeasureText;
        session.RequestScenePicture = done => window.RequestScenePicture(ThumbnailWidth, ThumbnailHeight, done);
        window.Camera = game.Story.StoryEngine.Camera.Camera;
        window.DrawUi = canvas =>
        {
            MeasurePasses(game, window);
            painter.Begin(canvas);
            session.ScreenSize = painter.ScreenSize;
            session.AfterTick();
            session.Draw(painter);
        };
    }

    /// <summary>
    /// While the inspector is shown the renderer times each pass (finishing the GPU's work around each, which costs a
    /// little); the frame's times go to the inspector and the samples are dropped. Otherwise nothing is timed.
    /// </summary>
    private static void MeasurePasses(GameComposition game, GameWindow window)
    {
        if (!game.Session.InspectorVisible)
        {
            window.Renderer.Pipeline.Timings = null;
            game.PassTimes = null;
            return;
        }

        PassTimings timings = window.Renderer.Pipeline.Timings ??= new PassTimings();
        game.PassTimes = [.. timings.Samples.Where(s => s.Value.Count > 0).Select(s => (s.Key, s.Value[^1]))];
        timings.Clear();
    }

    /// <summary>The section of the frames between the start-up gate's go and the story's start, while the story is warmed.</summary>
    internal const string PreparingSection = "preparing the story (warm-up)";

    /// <summary>The names of every shader variant the window's renderer has compiled.</summary>
    private static IEnumerable<string> CompiledVariants(GameWindow window)
    {
        PipelineShaders shaders = window.Renderer.Pipeline.Shaders;
        return shaders.PostProcessing.Append(shaders.SpriteVariants).SelectMany(v => v.Keys.Select(v.NameOf));
    }

    /// <summary>A section of play by the story statement running: where it is in the script, what it is, and the background.</summary>
    internal static string DescribeSection(StoryPlayer player)
    {
        if (player.Script is not { } script)
        {
            return "before the story";
        }

        if (player.Position < 0 || player.Position >= script.Statements.Count)
        {
            return $"after the end of {script.File}";
        }

        Statement statement = script.Statements[player.Position];
        string kind = statement.GetType().Name.Replace("Statement", string.Empty, StringComparison.Ordinal).ToLowerInvariant();
        return string.Create(CultureInfo.InvariantCulture, $"{script.File}:{statement.Position.Line} {kind} on {player.Background ?? "no background"}");
    }

    /// <summary>One frame's time at the game's target frame rate (60 when none is set), in milliseconds.</summary>
    private static double FrameBudget(GameComposition game) =>
        1000.0 / (game.Engine.Application.TargetFrameRate > 0 ? game.Engine.Application.TargetFrameRate : 60);

    private static void LogFrameTimes(GameComposition game, FrameTimes times, string title)
    {
        double budget = FrameBudget(game);
        game.Engine.Log.Info(
            title + " {0} frames: work (through the buffer swap) median {1:0.0} ms, 99th percentile {2:0.0} ms, longest {9:0.0} ms; interval median {3:0.0} ms, 99th percentile {4:0.0} ms; {5} intervals over 1.5 x {6:0.0} ms. Managed allocations: {7} of the frames, {8:0} B a frame on average.",
            times.Count,
            times.WorkPercentile(0.5),
            times.WorkPercentile(0.99),
            times.IntervalPercentile(0.5),
            times.IntervalPercentile(0.99),
            times.IntervalsOver(1.5 * budget),
            budget,
            times.AllocatingFrames,
            times.Count > 0 ? (double)times.AllocatedBytes / times.Count : 0,
            times.LongestWork);
    }

    internal static UiFont LoadFont(GameComposition game)
    {
        string path = Path.Combine(game.ContentRoot, FontFile);
        string characters = string.Empty;
        try
        {
            characters = File.ReadAllText(Path.Combine(game.ContentRoot, FontCharacters));
        }
        catch (IOException e)
        {
            game.Engine.Log.Error("The font's character list could not be read ({0}); only ASCII will show.", e.Message);
        }

        return UiFont.Load(path, FontPixelSize, characters);
    }
}
