using System.Diagnostics;
using Storyvane.Rendering.Native;

namespace Storyvane.Rendering.Passes;

/// <summary>
/// Per-pass wall times: when given to the pipeline, each pass is finished on the GPU (batch flushed, glFinish)
/// before and after it, so a pass's time is its own GPU work.
/// </summary>
public sealed class PassTimings
{
    private readonly Dictionary<string, List<double>> samples = [];

    /// <summary>
    /// When set, the steps inside a pass are timed too (as "pass/step"); each step then pays its own GPU
    /// synchronisation, so the pass's total grows a little.
    /// </summary>
    public bool Detailed { get; init; }

    /// <summary>Times of each pass in milliseconds, in the order the passes were first seen.</summary>
    public IReadOnlyDictionary<string, List<double>> Samples => samples;

    /// <summary>Runs <paramref name="pass"/> and records its time under <paramref name="name"/>.</summary>
    public void Measure(string name, Action pass)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        long start = Stopwatch.GetTimestamp();
        pass();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (!samples.TryGetValue(name, out List<double>? list))
        {
            samples[name] = list = [];
        }

        list.Add(ms);
    }

    /// <summary>The median time of a pass, or 0 when it never ran.</summary>
    public double Median(string name)
    {
        if (!samples.TryGetValue(name, out List<double>? list) || list.Count == 0)
        {
            return 0;
        }

        var sorted = list.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    public void Clear() => samples.Clear();
}
