using System.Globalization;
using System.Text;
using Storyvane.Engine.Logging;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Hosting;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Game.Play;

/// <summary>
/// A windowed play's frame times cut into sections, one for each story statement the play spent frames on (a line
/// shown, a wait, a move, a spawn that waits for its fade): each is logged when it ends with its place in the story,
/// its background, the effects drawn during it and its work and interval times, so that a slow scene shows in the
/// log by name. <see cref="LogSlowest"/> lists the slowest sections again at the end.
/// </summary>
/// <remarks>
/// Recording a frame allocates nothing; a section's label is made once, when it starts.
/// </remarks>
internal sealed class SectionFrameTimes(GameLog log, double budgetMilliseconds)
{
    private static readonly string[] EffectNames =
    [
        "bloom", "lens distortion", "chromatic aberration", "vignette", "grain", "grading", "auto exposure",
        "depth of field", "motion blur", "FXAA", "SMAA", "TAA",
    ];

    private readonly FrameTimes times = new();
    private readonly List<SectionSummary> summaries = [];
    private readonly Dictionary<string, List<double>> passes = new(StringComparer.Ordinal);
    private object? owner;
    private int position = -1;
    private string label = string.Empty;
    private double from;
    private double to;
    private int effects;

    /// <summary>The sections closed so far, in play order.</summary>
    public IReadOnlyList<SectionSummary> Sections => summaries;

    /// <summary>
    /// Counts one frame: it belongs to the section of statement <paramref name="statement"/> of
    /// <paramref name="script"/> (null: no story running); a frame of another statement first closes the section before.
    /// </summary>
    /// <param name="script">The story script playing, or null.</param>
    /// <param name="statement">The index of the statement running.</param>
    /// <param name="describe">Names the section; called once, when it starts.</param>
    /// <param name="now">Seconds of play at this frame.</param>
    /// <param name="work">The frame's work time (ms).</param>
    /// <param name="interval">The interval that ended with this frame (ms); 0 for none.</param>
    /// <param name="frame">The effect blocks the frame was drawn with.</param>
    public void Record(object? script, int statement, Func<string> describe, double now, double work, double interval, PostProcessFrame frame)
    {
        if (!ReferenceEquals(script, owner) || statement != position)
        {
            Close();
            owner = script;
            position = statement;
            label = describe();
            from = now;
        }

        to = now;
        times.AddWork(work);
        if (interval > 0)
        {
            times.AddInterval(interval);
        }

        effects |= EffectsOf(frame);
    }

    /// <summary>
    /// Adds one frame's pass times (while the inspector is shown the renderer times each pass); the section's log line
    /// then gives each pass's median.
    /// </summary>
    public void AddPasses(IReadOnlyList<(string Pass, double Milliseconds)> frame)
    {
        foreach ((string pass, double ms) in frame)
        {
            if (!passes.TryGetValue(pass, out List<double>? list))
            {
                passes[pass] = list = [];
            }

            list.Add(ms);
        }
    }

    /// <summary>Closes and logs the section being counted (if it has frames).</summary>
    public void Close()
    {
        if (times.Count == 0)
        {
            return;
        }

        double over = 1.5 * budgetMilliseconds;
        var summary = new SectionSummary(label, from, to, times.Count, times.WorkPercentile(0.5), times.WorkPercentile(0.99), times.LongestWork, times.IntervalsOver(over), Effects(effects));
        summaries.Add(summary);
        log.Info(
            "Frame times {0:0.0}-{1:0.0} s, {2}: {3} frames, work median {4:0.0} ms, 99th percentile {5:0.0} ms, longest {6:0.0} ms; {7} intervals over {8:0.0} ms; effects: {9}{10}.",
            summary.From, summary.To, summary.Label, summary.Frames, summary.WorkMedian, summary.Work99, summary.WorkLongest, summary.IntervalsOver, over, summary.Effects, PassMedians());
        times.Clear();
        passes.Clear();
        effects = 0;
    }

    /// <summary>Closes the last section and logs the <paramref name="count"/> sections with the longest 99th-percentile work.</summary>
    public void LogSlowest(int count)
    {
        Close();
        var slowest = summaries.Where(s => s.Frames >= 10).OrderByDescending(s => s.Work99).Take(count).ToList();
        if (slowest.Count == 0)
        {
            return;
        }

        var text = new StringBuilder();
        foreach (SectionSummary s in slowest)
        {
            text.Append(CultureInfo.InvariantCulture, $"{(text.Length > 0 ? "; " : string.Empty)}{s.Label} ({s.From:0.0}-{s.To:0.0} s, {s.Effects}): 99th percentile {s.Work99:0.0} ms, median {s.WorkMedian:0.0} ms");
        }

        log.Info("Slowest sections of ten frames or more by work 99th percentile: {0}.", text);
    }

    /// <summary>"; pass medians: scene 2.0 ms, ..." for the passes timed in the section, or nothing.</summary>
    private string PassMedians()
    {
        if (passes.Count == 0)
        {
            return string.Empty;
        }

        var text = new StringBuilder("; pass medians (timed frames): ");
        bool first = true;
        foreach ((string pass, List<double> list) in passes)
        {
            list.Sort();
            double median = list.Count % 2 == 1 ? list[list.Count / 2] : (list[(list.Count / 2) - 1] + list[list.Count / 2]) / 2;
            text.Append(CultureInfo.InvariantCulture, $"{(first ? string.Empty : ", ")}{pass} {median:0.00} ms");
            first = false;
        }

        return text.ToString();
    }

    /// <summary>The effects <paramref name="frame"/> draws, as bits in the order of <see cref="EffectNames"/>.</summary>
    internal static int EffectsOf(PostProcessFrame frame)
    {
        int bits = 0;
        bits |= frame.Bloom is null ? 0 : 1 << 0;
        bits |= frame.Lens is null ? 0 : 1 << 1;
        bits |= frame.Aberration is null ? 0 : 1 << 2;
        bits |= frame.Vignette is null ? 0 : 1 << 3;
        bits |= frame.Grain is null ? 0 : 1 << 4;
        bits |= frame.Grading is null ? 0 : 1 << 5;
        bits |= frame.Exposure is null ? 0 : 1 << 6;
        bits |= frame.DepthOfField is null ? 0 : 1 << 7;
        bits |= frame.MotionBlur is null ? 0 : 1 << 8;
        bits |= frame.Antialiasing?.Mode switch
        {
            AntialiasingMode.FastApproximateAntialiasing => 1 << 9,
            AntialiasingMode.SubpixelMorphologicalAntialiasing => 1 << 10,
            AntialiasingMode.TemporalAntialiasing => 1 << 11,
            _ => 0,
        };
        return bits;
    }

    private static string Effects(int bits)
    {
        var names = EffectNames.Where((_, i) => (bits & (1 << i)) != 0).ToList();
        return names.Count == 0 ? "none" : string.Join(", ", names);
    }
}
