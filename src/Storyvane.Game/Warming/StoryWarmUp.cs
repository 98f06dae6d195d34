using System.Diagnostics;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Rendering;
using Storyvane.Rendering;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Warming;

namespace Storyvane.Game.Warming;

/// <summary>
/// Warms the story before its first frame: plays it ahead (<see cref="StoryLookAhead"/>), loads every texture its
/// sprites and effects name, and draws the frames <see cref="FrameSampler"/> picks through a
/// <see cref="WarmUpRenderer"/>, so that no spawn, destroy, background or first line stalls on a shader compile or a
/// texture load. Runs a share at a time (<see cref="Step"/>), on the frames between the start-up gate's go and the
/// story's start.
/// </summary>
/// <remarks>
/// A look-ahead that cannot go on (a story error, no end in sight, a story that does not load) ends the warm-up with
/// what was found; the story then plays as it would have, and a faulty story shows its own message. The warm-up also
/// ends after <see cref="MaxMilliseconds"/> of its own work, however far it got.
/// </remarks>
internal sealed class StoryWarmUp : IDisposable
{
    /// <summary>Work a frame gives the warm-up (ms); a shader compile that falls in it takes as long as it takes.</summary>
    public const double DefaultShareMilliseconds = 25;

    /// <summary>The longest the warm-up works in all before it lets the story start regardless.</summary>
    public const double MaxMilliseconds = 30_000;

    private readonly Func<StoryLookAhead> lookAheadFactory;
    private bool finished;
    private readonly FrameRenderer renderer;
    private readonly GameLog log;
    private readonly string storyName;
    private readonly double shareMilliseconds;
    private readonly FrameSampler sampler = new();
    private readonly HashSet<Texture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> scratch = new(ReferenceEqualityComparer.Instance);
    private StoryLookAhead? lookAhead;
    private WarmUpRenderer? warm;
    private SettingsMapper? mapper;
    private PostProcessFrame lastFrame;
    private bool haveLast;
    private double worked;
    private int steps;
    private int loaded;

    public StoryWarmUp(Func<StoryLookAhead> lookAhead, FrameRenderer renderer, GameLog log, string storyName, double shareMilliseconds = DefaultShareMilliseconds)
    {
        lookAheadFactory = lookAhead;
        this.renderer = renderer;
        this.log = log;
        this.storyName = storyName;
        this.shareMilliseconds = shareMilliseconds;
    }

    /// <summary>True once the warm-up is over; <see cref="Step"/> then does nothing.</summary>
    public bool Done { get; private set; }

    /// <summary>Shader variants compiled by the warm-up (those of every pass and of the sprites).</summary>
    public int VariantsCompiled { get; private set; }

    /// <summary>Textures the warm-up loaded (or found loaded).</summary>
    public int TexturesLoaded => loaded;

    /// <summary>Textures the look-ahead found named by the story's sprites and effects.</summary>
    public int TexturesFound => textures.Count;

    /// <summary>Does a share of the warm-up; true when it is over (the story may start).</summary>
    public bool Step()
    {
        if (Done)
        {
            return true;
        }

        // The frame after the one that finished: the collection and the copies made then are not the story's first frame's.
        if (finished)
        {
            Done = true;
            return true;
        }

        long start = Stopwatch.GetTimestamp();
        steps++;
        lookAhead ??= lookAheadFactory();
        warm ??= new WarmUpRenderer(renderer);
        mapper ??= new SettingsMapper(renderer.Textures);
        while (!lookAhead.Done && Stopwatch.GetElapsedTime(start).TotalMilliseconds < shareMilliseconds)
        {
            lookAhead.Step();
            if (lookAhead.Playing)
            {
                WarmFrame(lookAhead, warm, mapper);
            }
        }

        worked += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (lookAhead.Done || worked >= MaxMilliseconds)
        {
            Finish();
        }

        return false;
    }

    public void Dispose()
    {
        warm?.Dispose();
        warm = null;
        lookAhead?.Dispose();
        lookAhead = null;
        Done = true;
    }

    private void WarmFrame(StoryLookAhead ahead, WarmUpRenderer drawer, SettingsMapper settings)
    {
        PostProcessFrame frame = ahead.Layer is { } layer ? settings.Map(layer) : PostProcessFrame.None;
        scratch.Clear();
        ahead.CollectSpriteTextures(scratch);
        if (!haveLast || frame != lastFrame)
        {
            FrameShape.CollectTextures(frame, scratch);
            lastFrame = frame;
            haveLast = true;
        }

        foreach (Texture texture in scratch)
        {
            if (textures.Add(texture) && drawer.Load(texture))
            {
                loaded++;
            }
        }

        string scene = ahead.SceneShape()
            + (PostProcessPipeline.NeedsVelocity(frame) || PostProcessPipeline.NeedsVelocityAlone(frame) ? "|motion" : string.Empty)
            + (PostProcessPipeline.NeedsDepth(frame) ? "|depth" : string.Empty);
        WarmUpSample sample = sampler.Next(frame, scene);
        if (sample.Scene)
        {
            drawer.DrawScene(ahead.Camera, frame);
        }

        if (sample.Previous is { } previous)
        {
            drawer.DrawEffects(previous);
        }

        if (sample.Current)
        {
            drawer.DrawEffects(frame);
        }
    }

    private void Finish()
    {
        finished = true;
        string outcome = lookAhead switch
        {
            { Outcome: { } o } => $"the look-ahead {o}",
            { } a => $"the look-ahead was cut short after {a.Seconds:0.0} s of the story ({MaxMilliseconds / 1000:0} s of warming)",
            null => "no look-ahead",
        };
        VariantsCompiled = warm?.VariantsCompiled ?? 0;
        log.Info(
            "Warmed '{0}' before its first frame in {1:0} ms over {2} frames: {3}; drew {4} scenes and {5} frames of effects, compiled {6} shader variants, loaded {7} of {8} textures.",
            storyName, worked, steps, outcome, warm?.Scenes ?? 0, warm?.EffectFrames ?? 0, VariantsCompiled, loaded, textures.Count);
        warm?.Dispose();
        warm = null;
        lookAhead?.Dispose();
        renderer.ReserveScene();

        // The look-ahead's engine, scene and frames are garbage now: collected here, on the loading step, rather than
        // by a full collection in the middle of the story.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
