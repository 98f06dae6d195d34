using System.Globalization;
using Storyvane.Engine;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Timing;
using Storyvane.Rendering.Hosting;
using Storyvane.Rendering.Preview;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Game.Commands;

/// <summary>
/// The 'render' command: renders a preview offscreen (hidden window) and writes a PNG.
/// <c>storyvane render [preview-file] [--background image] [--time seconds] [--size WxH] --out file.png</c>.
/// </summary>
/// <remarks>
/// The preview file (see <see cref="PreviewFile"/>) gives the scene and the settings; <c>--background</c> replaces
/// its background. The engine is stepped with a manual clock at 60 frames a second for <c>--time</c> seconds
/// before the frame is drawn.
/// </remarks>
internal static class RenderCommand
{
    public static int Run(string[] args)
    {
        string? previewPath = null, background = null, output = null;
        double seconds = 0;
        int width = 1280, height = 720;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            bool hasValue = i + 1 < args.Length;
            switch (arg)
            {
                case "--help":
                    Console.WriteLine("storyvane render [preview-file] [--background image] [--time seconds] [--size WxH] --out file.png");
                    return 0;
                case "--background" when hasValue:
                    background = args[++i];
                    break;
                case "--out" when hasValue:
                    output = args[++i];
                    break;
                case "--time" when hasValue && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && seconds < 3600:
                    i++;
                    break;
                case "--size" when hasValue && BenchCommand.TryParseSize(args[i + 1], out width, out height):
                    i++;
                    break;
                default:
                    if (arg.StartsWith('-') || previewPath is not null)
                    {
                        Console.Error.WriteLine($"render: unknown or invalid option '{arg}'. Try --help.");
                        return 2;
                    }

                    previewPath = arg;
                    break;
            }
        }

        if (output is null)
        {
            Console.Error.WriteLine("render: --out file.png is required.");
            return 2;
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

        var log = new GameLog();
        log.AddSink(new ConsoleLogSink());
        var clock = new ManualClock(1.0 / 60.0);
        var engine = new GameEngine(clock, log: log);
        using var window = new GameWindow(engine, new GameWindowOptions { Title = "Storyvane render", Width = width, Height = height, Hidden = true });
        var camera = PreviewScene.Build(engine, preview, width, height);
        int frames = (int)Math.Round(seconds * 60);
        engine.Tick(frames);
        PostProcessFrame frame = PreviewScene.Map(window.Renderer.Mapper, preview);
        window.Renderer.Render(camera, frame);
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
