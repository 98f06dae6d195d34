/*
 * Times the post-processing passes on a fixed scene and prints a table in which one full-screen
 * copy is the unit of cost. Run reads the options first, then either hands over to PassBench or
 * SceneBench or measures the reference scene itself. For its own measurement it maps the effects
 * to one frame description, renders unmeasured warm-up frames, attaches the timings to the
 * pipeline, renders the measured frames and detaches the timings again. LowRangeGrading supplies
 * the grading settings when the default ACES grading is not asked for.
 */
using System.Globalization;
using Raylib_cs;
using Storyvane.Engine;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Timing;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.Hosting;
using Storyvane.Rendering.Passes;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Targets;

namespace Storyvane.Game.Commands;

/// <summary>
/// The 'bench' command: renders the fixed reference scene at 1280x720 (hidden window) for a number of frames with
/// every effect on, timing each pass with the GPU finished before the clock is read, and prints each pass's median
/// and its ratio to one full-screen copy of the HDR target measured in the same run.
/// </summary>
internal static class BenchCommand
{
    /// <summary>
    /// Returns 0 after a completed measurement or --help and 2 when an option is refused; the pass
    /// and scene benches supply their own result. Options are handled in order, so a bad option
    /// before --help still ends in the error, while those after it are never read.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 60, width = 1280, height = 720;
        var without = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        string? output = null;
        string? content = null;
        bool detail = false;
        bool scene = false;
        bool passes = false;
        bool all = false;
        string which = "aces";
        var allMode = Storyvane.PostProcessing.AntialiasingMode.None;
        var reader = new OptionReader(args);
        try
        {
            while (reader.Next())
            {
                switch (reader.Current)
                {
                    case "--frames":
                        frames = reader.Count();
                        break;
                    case "--size":
                        (width, height) = reader.Size();
                        break;
                    case "--without":
                        // Adds to the set, so repeated --without options accumulate: "--without
                        // bloom --without Grain,lens" leaves out three effects, since names are
                        // compared ignoring case.
                        without.UnionWith(reader.Value().Split(','));
                        break;
                    case "--detail":
                        detail = true;
                        break;
                    case "--scene":
                        scene = true;
                        break;
                    case "--passes":
                        passes = true;
                        break;
                    case "--all":
                        all = true;
                        break;
                    case "--aa":
                        allMode = reader.Choice<Storyvane.PostProcessing.AntialiasingMode>();
                        break;
                    case "--grading":
                        which = reader.Value().ToLowerInvariant();
                        // The value is already lower case here, so "ACES" and "Vivid" pass. Later
                        // code tests only for "aces" and "memory" and treats the remaining value
                        // as vivid, so a new name needs its own case there too.
                        if (which is not ("aces" or "memory" or "vivid"))
                        {
                            throw new OptionException($"option '--grading': '{which}' is not one of aces, memory, vivid");
                        }

                        break;
                    case "--out":
                        output = reader.Value();
                        break;
                    case "--content":
                        content = reader.Value();
                        break;
                    case "--help":
                        Console.WriteLine("storyvane bench [--frames N] [--size WxH] [--without bloom,lens,aberration,vignette,grain,grading] [--grading aces|memory|vivid] [--detail] [--out frame.png]");
                        Console.WriteLine("storyvane bench --scene [--frames N] [--size WxH] [--content dir]: the scene pass for the demo's busiest scene and 1, 4, 16, 64 character sprites");
                        Console.WriteLine("storyvane bench --passes [--frames N] [--size WxH] [--detail]: auto exposure, depth of field, motion blur, FXAA, SMAA and TAA alone, at each setting");
                        Console.WriteLine("storyvane bench --all [--aa None|FastApproximateAntialiasing|SubpixelMorphologicalAntialiasing|TemporalAntialiasing] [--frames N] [--size WxH]: the whole chain, every effect on");
                        return 0;
                    default:
                        throw reader.Unknown();
                }
            }
        }
        catch (OptionException e)
        {
            // Goes to the error stream before any window or engine exists, so a refused option
            // costs no graphics start-up.
            Console.Error.WriteLine($"bench: {e.Message}. Try --help.");
            return 2;
        }

        var log = new GameLog();
        log.AddSink(new ConsoleLogSink());
        // Tested before --scene, so --passes or --all wins when they are combined. With both
        // --passes and --all, the whole chain is requested because PassBench receives the value of
        // all.
        if (passes || all)
        {
            return PassBench.Run(log, frames, width, height, all, allMode, detail);
        }

        if (scene)
        {
            // Without --content, the content folder is looked for beside the program, not in the
            // working directory.
            return SceneBench.Run(log, frames, width, height, content ?? Path.Combine(AppContext.BaseDirectory, "content"));
        }

        // The manual clock steps 1/60 second per tick however long rendering takes, so animation
        // advances equally on fast and slow machines: 60 frames are one second of scene time.
        var engine = new GameEngine(new ManualClock(), log: log);
        using var window = new GameWindow(engine, new GameWindowOptions { Title = "Storyvane bench", Width = width, Height = height, Hidden = true });
        var camera = ReferenceScene.Build(engine);
        var (bloom, lens, aberration, vignette, grain, grading) = ReferenceScene.AllEffects();
        if (which != "aces")
        {
            grading = LowRangeGrading(which == "memory", content ?? Path.Combine(AppContext.BaseDirectory, "content"));
        }

        var renderer = window.Renderer;
        // A null leaves that effect out. Mapping happens once, ahead of both loops, so its cost is
        // in no sample and every frame renders with the same settings.
        PostProcessFrame frame = renderer.Mapper.Map(
            without.Contains("bloom") ? null : bloom,
            without.Contains("lens") ? null : lens,
            without.Contains("aberration") ? null : aberration,
            without.Contains("vignette") ? null : vignette,
            without.Contains("grain") ? null : grain,
            without.Contains("grading") ? null : grading);
        using RenderTarget copyTarget = RenderTarget.Create(width, height, PixelFormat.UncompressedR16G16B16A16);
        var timings = new PassTimings { Detailed = detail };

        // Warm up: first draws compile shader variants and upload textures.
        for (int i = 0; i < 5; i++)
        {
            renderer.Render(camera, frame);
            renderer.Pipeline.Copy(renderer.Scene, copyTarget);
        }

        // Attached only now, so the five warm-up frames, with their one-time costs, do not enter
        // the medians.
        renderer.Pipeline.Timings = timings;
        for (int i = 0; i < frames; i++)
        {
            engine.Tick();
            renderer.Render(camera, frame);
            // The copy is measured in every frame beside the passes, so both are exposed to the
            // same clock speeds and machine load, which keeps the ratios comparable.
            timings.Measure("copy", () => renderer.Pipeline.Copy(renderer.Scene, copyTarget));
        }

        // Detached before the screenshot so that nothing it draws can add samples.
        renderer.Pipeline.Timings = null;
        if (output is not null)
        {
            renderer.SaveScreenshot(output);
        }

        double copy = timings.Median("copy");
        Console.WriteLine($"bench: {width}x{height}, {frames} frames, every effect on (bloom with dirt, full aberration, masked vignette, grain, {which switch { "memory" => "the memory scene's warm low-range", "vivid" => "a vivid low-range", _ => "ACES" }} grading, distortion)");
        double copyProcessor = timings.ProcessorMedian("copy");
        Console.WriteLine($"{"pass",-20}{"median ms",12}{"x copy",10}{"cpu ms",12}{"x copy",10}");
        // Fixed rows come first; the keys containing a slash follow as the detail rows.
        foreach (string pass in new[] { "copy", PostProcessPipeline.BloomPassName, PostProcessPipeline.UberPassName }.Concat(timings.Samples.Keys.Where(k => k.Contains('/', StringComparison.Ordinal))))
        {
            double ms = timings.Median(pass), cpu = timings.ProcessorMedian(pass);
            // Each ratio divides by the copy's own median of the same kind: a pass of 3 ms against
            // a copy of 0.5 ms prints 6.00. The invariant culture keeps the decimal point whatever
            // the system language.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{pass,-20}{ms,12:F3}{ms / copy,10:F2}{cpu,12:F3}{cpu / copyProcessor,10:F2}"));
        }

        // A sum of two medians, not the median of per-frame sums. With bloom at 1, 2, 9 and uber
        // at 5, 1, 1 it gives 2 + 1 = 3, whereas the frame sums 6, 3, 10 have the median 6.
        double total = timings.Median(PostProcessPipeline.BloomPassName) + timings.Median(PostProcessPipeline.UberPassName);
        double totalProcessor = timings.ProcessorMedian(PostProcessPipeline.BloomPassName) + timings.ProcessorMedian(PostProcessPipeline.UberPassName);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"bloom+uber",-20}{total,12:F3}{total / copy,10:F2}{totalProcessor,12:F3}{totalProcessor / copyProcessor,10:F2}"));
        Console.WriteLine("(cpu: processor time of every thread of the process, steadier than wall time on a busy machine)");
        Console.WriteLine($"grading table baked {renderer.Pipeline.LutBakeCount} time(s)");
        return 0;
    }

    /// <summary>
    /// A low-range grading: the demo's memory scene (warm, faded, its look-up strip at 0.6) or, not
    /// <paramref name="memory"/>, a vivid one whose saturation and hue shift bend sharply (graded per pixel).
    /// </summary>
    private static Storyvane.PostProcessing.ColorGradingSettings LowRangeGrading(bool memory, string content)
    {
        // Both variants share the strip, temperature, tint, filter and contrast; only saturation
        // and hue shift depend on the flag.
        var grading = new Storyvane.PostProcessing.ColorGradingSettings();
        grading.GradingMode.Value = Storyvane.PostProcessing.GradingMode.LowDynamicRange;
        grading.LdrLut.Value = new Storyvane.Engine.Rendering.Texture("grade_warm") { SourcePath = Path.Combine(content, "textures", "grade_warm.png") };
        grading.LdrLutContribution.Value = 0.6f;
        grading.Temperature.Value = 25f;
        grading.Tint.Value = 5f;
        // Colour bytes scaled to 0..1: 230/255 is about 0.902 and 200/255 about 0.784, so blue is
        // cut more than green and the picture turns warm.
        grading.ColorFilter.Value = new System.Numerics.Vector4(1f, 0xE6 / 255f, 0xC8 / 255f, 1f);
        grading.Saturation.Value = memory ? -45f : 40f;
        grading.HueShift.Value = memory ? 0f : 20f;
        grading.Contrast.Value = 15f;
        return grading;
    }
}
