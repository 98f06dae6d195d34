using System.Diagnostics;
using Storyvane.Rendering.Native;

namespace Storyvane.Rendering.Passes;

/// <summary>
/// Per-pass wall times: when given to the pipeline, each pass is finished on the GPU (batch flushed, glFinish)
/// before and after it, so a pass's time is its own GPU work.
/// </summary>
/// <remarks>
/// The processor time the whole process spent on each pass is kept too (all threads, so a software renderer's
/// rasteriser threads are in it). On a machine busy with other work, wall times stretch by however long the threads
/// wait for a processor; the processor time stretches far less, so it compares passes more steadily there.
/// </remarks>
public sealed class PassTimings
{
    private readonly Dictionary<string, List<double>> samples = [];
    private readonly Dictionary<string, List<double>> processorSamples = [];
    private readonly Stack<(long Wall, double Processor)> started = new();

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
        Start();
        pass();
        Stop(name);
    }

    /// <summary>
    /// Starts timing a pass (after the GPU has finished what came before); <see cref="Stop"/> records it. Pairs nest,
    /// so a pass's steps can be timed inside it.
    /// </summary>
    public void Start()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        started.Push((Stopwatch.GetTimestamp(), ProcessorClock.Milliseconds()));
    }

    /// <summary>Finishes the GPU's work and records the time since the matching <see cref="Start"/> under <paramref name="name"/>.</summary>
    public void Stop(string name)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        (long wall, double processor) = started.Pop();
        Add(samples, name, Stopwatch.GetElapsedTime(wall).TotalMilliseconds);
        Add(processorSamples, name, ProcessorClock.Milliseconds() - processor);
    }

    /// <summary>The median processor time of a pass (every thread of the process), or 0 when it never ran or the clock is missing.</summary>
    public double ProcessorMedian(string name) => Median(processorSamples, name);

    /// <summary>The median time of a pass, or 0 when it never ran.</summary>
    public double Median(string name) => Median(samples, name);

    public void Clear()
    {
        samples.Clear();
        processorSamples.Clear();
    }

    private static void Add(Dictionary<string, List<double>> into, string name, double value)
    {
        if (!into.TryGetValue(name, out List<double>? list))
        {
            into[name] = list = [];
        }

        list.Add(value);
    }

    private static double Median(Dictionary<string, List<double>> from, string name)
    {
        if (!from.TryGetValue(name, out List<double>? list) || list.Count == 0)
        {
            return 0;
        }

        var sorted = list.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
