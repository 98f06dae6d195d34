/*
 * Runs a post-processing benchmark in a hidden window and prints one table row for each pass of
 * each case. Run builds the scene once, then draws its cases one at a time from PassCases or
 * AllCases, both lazy iterators. A case is a label, the frame settings to render with and the pass
 * names to report. Every case renders its own frames into a fresh PassTimings, which the
 * renderer's pipeline fills by pass name while Run adds the reference copy under "copy". The
 * medians are read only after the case's last frame.
 */
using System.Globalization;
using Raylib_cs;
using Storyvane.Engine;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Timing;
using Storyvane.PostProcessing;
using Storyvane.Rendering;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.Hosting;
using Storyvane.Rendering.Passes;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Targets;

namespace Storyvane.Game.Commands;

/// <summary>
/// <c>bench --passes</c>: each pass of auto exposure, depth of field, motion blur and anti-aliasing alone over the
/// reference scene (its lanterns moving), at each kernel size, sample count, quality and mode, as its median time and
/// its ratio to a full-screen copy of the HDR target timed in the same frames. <c>bench --all</c>: the whole chain
/// with every effect on, the three new ones at their templates' defaults and the given anti-aliasing.
/// </summary>
internal static class PassBench
{
    /// <summary>
    /// Here allMode matters only when all is true, and frames counts the timed frames of a case,
    /// not the rendered ones.
    /// </summary>
    public static int Run(GameLog log, int frames, int width, int height, bool all, AntialiasingMode allMode, bool detail)
    {
        var engine = new GameEngine(new ManualClock(), log: log);
        using var window = new GameWindow(engine, new GameWindowOptions { Title = "Storyvane bench", Width = width, Height = height, Hidden = true });
        var camera = ReferenceScene.Build(engine);
        FrameRenderer renderer = window.Renderer;
        using RenderTarget copyTarget = RenderTarget.Create(width, height, PixelFormat.UncompressedR16G16B16A16);
        Console.WriteLine($"bench: {width}x{height}, {frames} frames per case, lanterns moving 4 to 20 px a frame");
        // The widths 34, 16, 11, 9, 10 and 9 are repeated in the three row formats below, so
        // change them together or the columns drift apart.
        Console.WriteLine($"{"case",-34}{"pass",-16}{"median ms",11}{"x copy",9}{"cpu ms",10}{"x copy",9}");
        var cases = all ? AllCases(renderer, allMode) : PassCases();
        foreach ((string name, PostProcessFrame frame, string[] passes) in cases)
        {
            // A new object for each case keeps one case's samples out of the next one's medians.
            var timings = new PassTimings { Detailed = detail };
            // The first five frames are rendered but not timed, so start-up work does not skew the
            // medians. With frames = 60, i runs from 0 to 64 and the 60 frames from 5 to 64 count.
            for (int i = 0; i < frames + 5; i++)
            {
                engine.Tick();
                // Since i restarts at 0, each case is given the same sequence of animation steps.
                ReferenceScene.Animate(engine, i);
                renderer.Pipeline.Timings = i >= 5 ? timings : null;
                renderer.Render(camera, frame);
                if (i >= 5)
                {
                    // The copy is timed after the render of the same frame, so it gets as many
                    // samples as there are timed frames.
                    timings.Measure("copy", () => renderer.Pipeline.Copy(renderer.Scene, copyTarget));
                }
            }

            renderer.Pipeline.Timings = null;
            double copy = timings.Median("copy");
            double copyCpu = timings.ProcessorMedian("copy");
            double total = 0;
            double totalCpu = 0;
            foreach (string pass in passes)
            {
                double ms = timings.Median(pass);
                double cpu = timings.ProcessorMedian(pass);
                // The total is a sum of the passes' medians, not the median of whole frames:
                // medians of 0.2 and 0.3 ms give 0.5 ms.
                total += ms;
                totalCpu += cpu;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-34}{pass,-16}{ms,11:F3}{ms / copy,9:F2}{cpu,10:F3}{cpu / copyCpu,9:F2}"));
                // A pass's steps are recorded under keys of the form pass/step. The slice drops
                // the pass name and the slash, and the steps stay out of the total because their
                // pass is already in it.
                foreach (string step in timings.Samples.Keys.Where(k => k.StartsWith(pass + "/", StringComparison.Ordinal)))
                {
                    double stepMs = timings.Median(step);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-34}{"  " + step[(pass.Length + 1)..],-16}{stepMs,11:F3}{stepMs / copy,9:F2}{timings.ProcessorMedian(step),10:F3}{timings.ProcessorMedian(step) / copyCpu,9:F2}"));
                }
            }

            // Cases from PassCases name a single pass, so only the --all case gets a total row.
            if (passes.Length > 1)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-34}{"total",-16}{total,11:F3}{total / copy,9:F2}{totalCpu,10:F3}{totalCpu / copyCpu,9:F2}"));
            }
        }

        return 0;
    }

    /// <summary>
    /// Each case changes one setting of the empty frame, so its cost is not mixed with another
    /// effect's. The name in the array is the key its timings are looked up by.
    /// </summary>
    private static IEnumerable<(string, PostProcessFrame, string[])> PassCases()
    {
        PostProcessFrame none = PostProcessFrame.None;
        yield return ("auto exposure, progressive", none with { Exposure = SettingsMapper.MapExposure(new AutoExposureSettings()) }, [ScenePassNames.Exposure]);
        foreach (KernelSize size in Enum.GetValues<KernelSize>())
        {
            // Focus at 5 m, f/1.4 and 50 mm stay fixed, so these rows differ only by kernel size.
            var d = new DepthOfFieldParameters(5f, 1.4f, 50f, size);
            yield return ($"depth of field, {size}", none with { DepthOfField = d }, [ScenePassNames.DepthOfField]);
        }

        // the demo's focus pull (85 mm f/2, Large): on Yuan at 6 m the backdrop blurs by about a third of the largest
        // radius; on Xiao at 2 m it blurs by the largest, so every ring counts everywhere
        yield return ("depth of field, demo focus at 6 m", none with { DepthOfField = new DepthOfFieldParameters(6f, 2f, 85f, KernelSize.Large) }, [ScenePassNames.DepthOfField]);
        yield return ("depth of field, demo focus at 2 m", none with { DepthOfField = new DepthOfFieldParameters(2f, 2f, 85f, KernelSize.Large) }, [ScenePassNames.DepthOfField]);

        foreach (int samples in new[] { 4, 8, 16, 32 })
        {
            // The 270 is held constant so that the rows show the cost of the sample count alone.
            yield return ($"motion blur, {samples} samples", none with { MotionBlur = new MotionBlurParameters(270f, samples) }, [ScenePassNames.MotionBlur]);
        }

        yield return ("fxaa", none with { Antialiasing = new AntialiasingParameters(AntialiasingMode.FastApproximateAntialiasing) }, [ScenePassNames.Fxaa]);
        yield return ("fxaa, fast mode", none with { Antialiasing = new AntialiasingParameters(AntialiasingMode.FastApproximateAntialiasing, FastMode: true) }, [ScenePassNames.Fxaa]);
        yield return ("fxaa, keep alpha", none with { Antialiasing = new AntialiasingParameters(AntialiasingMode.FastApproximateAntialiasing, KeepAlpha: true) }, [ScenePassNames.Fxaa]);
        foreach (SmaaQuality quality in Enum.GetValues<SmaaQuality>())
        {
            yield return ($"smaa, {quality}", none with { Antialiasing = new AntialiasingParameters(AntialiasingMode.SubpixelMorphologicalAntialiasing, Quality: quality) }, [ScenePassNames.Smaa]);
        }

        yield return ("taa", none with { Antialiasing = new AntialiasingParameters(AntialiasingMode.TemporalAntialiasing) }, [ScenePassNames.Taa]);
    }

    /// <summary>
    /// Yields a single case. The mapper turns the scene's six effect settings into a frame, and the
    /// with expression adds the other four.
    /// </summary>
    private static IEnumerable<(string, PostProcessFrame, string[])> AllCases(FrameRenderer renderer, AntialiasingMode mode)
    {
        var (bloom, lens, aberration, vignette, grain, grading) = ReferenceScene.AllEffects();
        PostProcessFrame frame = renderer.Mapper.Map(bloom, lens, aberration, vignette, grain, grading) with
        {
            Exposure = SettingsMapper.MapExposure(new AutoExposureSettings()),
            DepthOfField = new DepthOfFieldParameters(0.1f, 1f, 1f, KernelSize.Medium), // the template's defaults
            MotionBlur = new MotionBlurParameters(270f, 10),
            Antialiasing = new AntialiasingParameters(mode),
        };
        // This order is the order of the printed rows.
        string[] passes = [ScenePassNames.Taa, ScenePassNames.DepthOfField, ScenePassNames.MotionBlur, ScenePassNames.Exposure, PostProcessPipeline.BloomPassName, PostProcessPipeline.UberPassName, ScenePassNames.Fxaa, ScenePassNames.Smaa];
        string aa = mode switch
        {
            AntialiasingMode.FastApproximateAntialiasing => "fxaa",
            AntialiasingMode.TemporalAntialiasing => "taa",
            AntialiasingMode.SubpixelMorphologicalAntialiasing => "smaa",
            _ => "no anti-aliasing",
        };
        // Each filter drops one anti-aliasing pass unless the mode selects it, so no row is asked
        // for a pass that was not chosen. Of the eight names, temporal mode keeps six, and a mode
        // that matches none of the three keeps five.
        yield return ($"every effect, {aa}", frame, [.. passes.Where(p => p != ScenePassNames.Taa || mode == AntialiasingMode.TemporalAntialiasing).Where(p => p != ScenePassNames.Fxaa || mode == AntialiasingMode.FastApproximateAntialiasing).Where(p => p != ScenePassNames.Smaa || mode == AntialiasingMode.SubpixelMorphologicalAntialiasing)]);
    }
}
