using System.Globalization;
using Storyvane.Engine;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Storage;
using Storyvane.Engine.Timing;
using Storyvane.Game.Play;
using Storyvane.Rendering.Hosting;
using Storyvane.Rendering.Preview;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Targets;
using Storyvane.Story;
using Storyvane.Story.Templates;
using StoryvanePostProcess;

namespace Storyvane.Game.Commands;

/// <summary>
/// The 'render' command: renders a preview or a story offscreen (hidden window) and writes a PNG.
/// <c>storyvane render [preview-file] [--background image] [--time seconds] [--size WxH] --out file.png</c>, or
/// <c>storyvane render --script story-file [--content dir] [--auto-advance seconds] [--time seconds] [--size WxH] --out file.png</c>, or
/// <c>storyvane render --script story-file --times t1,t2,... --sheet file.png</c>: a contact sheet of the story's
/// frames at those simulated times, each labelled with its time.
/// </summary>
/// <remarks>
/// The preview file (see <see cref="PreviewFile"/>) gives the scene and the settings; <c>--background</c> replaces
/// its background. A story script is played by the story engine put together as the play command does (the
/// post-processing service, the effect components and the content folder's templates), without the start-up
/// shell and its dialogs, from the first frame. Either way the engine is stepped with a manual clock at 60 frames
/// a second for <c>--time</c> seconds before the one frame is drawn: the story camera's scene through its
/// post-process layer, without the UI.
/// </remarks>
internal static class RenderCommand
{
    public static int Run(string[] args)
    {
        string? previewPath = null, background = null, output = null, script = null, content = null, sheet = null;
        List<double>? times = null;
        double seconds = 0;
        // Dialogue lines move on after a second by default, so that simulated time carries the story forward.
        double? autoAdvance = 1.0;
        int width = 1280, height = 720;
        var reader = new OptionReader(args);
        try
        {
            while (reader.Next())
            {
                switch (reader.Current)
                {
                    case "--help":
                        Console.WriteLine(Usage);
                        return 0;
                    case "--script":
                        script = reader.Value();
                        break;
                    case "--content":
                        content = reader.Value();
                        break;
                    case "--auto-advance":
                        autoAdvance = reader.Seconds(allowZero: true, limit: 3600);
                        break;
                    case "--background":
                        background = reader.Value();
                        break;
                    case "--out":
                        output = reader.Value();
                        break;
                    case "--sheet":
                        sheet = reader.Value();
                        break;
                    case "--times":
                        times = reader.Times(limit: 3600);
                        break;
                    case "--time":
                        seconds = reader.Seconds(allowZero: true, limit: 3600);
                        break;
                    case "--size":
                        (width, height) = reader.Size();
                        break;
                    case { } arg when !arg.StartsWith('-') && previewPath is null:
                        previewPath = arg;
                        break;
                    default:
                        throw reader.Unknown();
                }
            }
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"render: {e.Message}. Try --help.");
            return 2;
        }

        if (sheet is not null || times is not null)
        {
            if (sheet is null || times is null || script is null || output is not null)
            {
                Console.Error.WriteLine("render: a contact sheet needs --script, --times t1,t2,... and --sheet file.png (and no --out).");
                return 2;
            }

            return RenderStory(script, content, autoAdvance, times, width, height, sheet, asSheet: true);
        }

        if (output is null)
        {
            Console.Error.WriteLine("render: --out file.png is required.");
            return 2;
        }

        if (script is not null)
        {
            if (previewPath is not null || background is not null)
            {
                Console.Error.WriteLine("render: --script cannot be combined with a preview file or --background.");
                return 2;
            }

            return RenderStory(script, content, autoAdvance, [seconds], width, height, output, asSheet: false);
        }

        PreviewFile preview;
        try
        {
            preview = previewPath is null ? new PreviewFile() : PreviewFile.Load(previewPath);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"render: {e.Message}");
            return 1;
        }

        if (background is not null)
        {
            preview.Background = Path.GetFullPath(background);
        }

        string source = previewPath ?? "--background";
        foreach (string image in preview.Sprites.Select(p => p.Path).Prepend(preview.Background).OfType<string>())
        {
            if (!File.Exists(image))
            {
                Console.Error.WriteLine($"render: {source}: the image '{image}' does not exist.");
                return 1;
            }
        }

        var log = new GameLog();
        log.AddSink(new ConsoleLogSink());
        var clock = new ManualClock(1.0 / 60.0);
        var engine = new GameEngine(clock, log: log);
        using var window = new GameWindow(engine, new GameWindowOptions { Title = "Storyvane render", Width = width, Height = height, Hidden = true });
        var camera = PreviewScene.Build(engine, preview, width, height);
        int frames = (int)Math.Round(seconds * 60);
        engine.Tick(frames);
        PostProcessFrame frame = PreviewScene.Map(window.Renderer.Mapper, preview);
        PreviewScene.Render(window.Renderer, camera, frame);
        return Save(window, output, width, height, seconds);
    }

    private const string Usage = """
        storyvane render [preview-file] [--background image] [--time seconds] [--size WxH] --out file.png
        storyvane render --script story-file [--content dir] [--auto-advance seconds] [--time seconds] [--size WxH] --out file.png
        storyvane render --script story-file [--content dir] [--auto-advance seconds] [--size WxH] --times t1,t2,... --sheet file.png
        """;

    /// <summary>
    /// Plays <paramref name="script"/> on simulated time and renders its camera at each of <paramref name="times"/>
    /// (ascending): one PNG of the last, or a contact sheet of them all.
    /// </summary>
    private static int RenderStory(string script, string? content, double? autoAdvance, IReadOnlyList<double> times, int width, int height, string output, bool asSheet)
    {
        string contentRoot = GameComposition.ResolveContentRoot(new PlayOptions { ContentRoot = content });
        if (!File.Exists(script))
        {
            Console.Error.WriteLine($"render: the story file '{script}' does not exist.");
            return 1;
        }

        var log = new GameLog();
        log.AddSink(new ConsoleLogSink());
        var clock = new ManualClock(1.0 / 60.0);
        var engine = new GameEngine(clock, new MemoryPreferences(), log);
        string saves = Path.Combine(Path.GetTempPath(), $"storyvane-render-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            return RenderComposed(GameComposition.ComposeStoryEngine(engine, contentRoot, saves), contentRoot, script, autoAdvance, times, width, height, output, asSheet);
        }
        finally
        {
            if (Directory.Exists(saves))
            {
                Directory.Delete(saves, recursive: true);
            }
        }
    }

    private static int RenderComposed(StoryEngine story, string contentRoot, string script, double? autoAdvance, IReadOnlyList<double> times, int width, int height, string output, bool asSheet)
    {
        GameEngine engine = story.Engine;
        using var window = new GameWindow(engine, new GameWindowOptions { Title = "Storyvane render", Width = width, Height = height, Hidden = true });
        Task initialised = story.InitializeAsync();
        for (int frame = 0; frame < 600 && !initialised.IsCompleted; frame++)
        {
            engine.Tick(); // services that finish over frames; these frames are not part of --time
        }

        if (!initialised.IsCompletedSuccessfully)
        {
            Console.Error.WriteLine($"render: the story engine's services could not be initialised: {initialised.Exception?.GetBaseException().Message ?? "still running after 600 frames"}");
            return 1;
        }

        story.Player.AutoAdvanceSeconds = autoAdvance;
        story.Player.PlannedChoices = []; // nobody picks: each menu takes its first option after the auto-advance time
        if (!story.Play(GameComposition.StoryName(contentRoot, script)))
        {
            Console.Error.WriteLine($"render: {story.Player.ErrorMessage}");
            return 1;
        }

        var contactSheet = new ContactSheet();
        long framesRun = 0;
        foreach (double seconds in times)
        {
            long frames = (long)Math.Round(seconds * 60);
            engine.Tick((int)(frames - framesRun));
            framesRun = frames;
            if (story.Player.ErrorMessage is { } error)
            {
                Console.Error.WriteLine($"render: the story stopped on an error before {seconds.ToString(CultureInfo.InvariantCulture)} s: {error}");
                return 1;
            }

            window.Renderer.Render(story.Camera.Camera);
            if (asSheet)
            {
                contactSheet.Add(window.Renderer.ReadOutput(), width, height, TimeLabel(seconds));
            }
        }

        return asSheet ? SaveSheet(contactSheet, output) : Save(window, output, width, height, times[^1]);
    }

    /// <summary>A time as a sheet label: <c>2.5 s</c>, to a hundredth.</summary>
    internal static string TimeLabel(double seconds) => $"{Math.Round(seconds, 2).ToString("0.##", CultureInfo.InvariantCulture)} s";

    private static int SaveSheet(ContactSheet sheet, string output)
    {
        (byte[] rgba, int width, int height) = sheet.Compose();
        try
        {
            Screenshot.SavePng(rgba, width, height, output);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"render: {e.Message}");
            return 1;
        }

        Console.WriteLine($"render: wrote the contact sheet {output} ({sheet.Count} frames, {width}x{height})");
        return 0;
    }

    private static int Save(GameWindow window, string output, int width, int height, double seconds)
    {
        try
        {
            window.Renderer.SaveScreenshot(output);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"render: {e.Message}");
            return 1;
        }

        Console.WriteLine($"render: wrote {output} ({width}x{height}, {seconds.ToString(CultureInfo.InvariantCulture)} s simulated)");
        return 0;
    }
}
