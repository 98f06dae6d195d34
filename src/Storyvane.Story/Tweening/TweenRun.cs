using System.Numerics;
using Storyvane.Engine.Scene;
using Storyvane.Engine.Threading;
using Storyvane.Story.Async;

namespace Storyvane.Story.Tweening;

/// <summary>
/// One run of a tween on a <see cref="ValueTweener"/>: steps once when started and then once per frame, until its
/// time is up, its token asks for completion, it is completed instantly, or it fails.
/// </summary>
/// <remarks>
/// The run's task completes inline, inside the frame step, so that the code waiting for it (on the main thread's
/// context) resumes in the same frame and never on a pool thread.
/// </remarks>
internal sealed class TweenRun : IFrameCallback
{
    private readonly TaskCompletionSource completion = new();
    private readonly OperationToken token;
    private readonly ILiveObject? owner;
    private readonly float duration;
    private readonly EasingType easing;
    private readonly bool ignoreTimeScale;
    private readonly TweenKind kind;
    private readonly Vector4 start;
    private readonly Vector4 end;
    private readonly ColorTweenMode colorMode;
    private readonly Action<float>? floatStep;
    private readonly Action<Vector4>? colorStep;
    private readonly Action<Vector3>? vectorStep;
    private readonly Action<Vector3>? vectorEnd;
    private float elapsed;
    private bool completedInstantly;

    private TweenRun(OperationToken token, ILiveObject? owner, float duration, EasingType easing, bool ignoreTimeScale, TweenKind kind, Vector4 start, Vector4 end)
    {
        this.token = token;
        this.owner = owner;
        this.duration = duration;
        this.easing = easing;
        this.ignoreTimeScale = ignoreTimeScale;
        this.kind = kind;
        this.start = start;
        this.end = end;
    }

    private TweenRun(in FloatTweenSpec spec, OperationToken token, ILiveObject? owner)
        : this(token, owner, spec.Duration, spec.Easing, spec.IgnoreTimeScale, TweenKind.Float, new Vector4(spec.StartValue, 0, 0, 0), new Vector4(spec.EndValue, 0, 0, 0))
        => floatStep = spec.OnStep;

    private TweenRun(in ColorTweenSpec spec, OperationToken token, ILiveObject? owner)
        : this(token, owner, spec.Duration, spec.Easing, spec.IgnoreTimeScale, TweenKind.Color, spec.StartValue, spec.EndValue)
    {
        colorStep = spec.OnStep;
        colorMode = spec.Mode;
    }

    private TweenRun(in VectorTweenSpec spec, OperationToken token, ILiveObject? owner)
        : this(token, owner, spec.Duration, spec.Easing, spec.IgnoreTimeScale, TweenKind.Vector, new Vector4(spec.StartValue, 0), new Vector4(spec.EndValue, 0))
    {
        vectorStep = spec.OnStep;
        vectorEnd = spec.OnEnd ?? spec.OnStep;
    }

    private enum TweenKind
    {
        Float,
        Color,
        Vector,
    }

    /// <summary>True until the run has ended or been completed instantly.</summary>
    public bool IsRunning { get; private set; } = true;

    public Task Task => completion.Task;

    public static TweenRun Create(in FloatTweenSpec spec, OperationToken token, ILiveObject? owner) => new(spec, token, owner);

    public static TweenRun Create(in ColorTweenSpec spec, OperationToken token, ILiveObject? owner) => new(spec, token, owner);

    public static TweenRun Create(in VectorTweenSpec spec, OperationToken token, ILiveObject? owner) => new(spec, token, owner);

    /// <summary>Takes the first step now; when the run goes on, it is added to the frame callbacks.</summary>
    public void Start(MainThreadScheduler scheduler)
    {
        if (Step())
        {
            scheduler.AddFrameCallback(this);
        }
    }

    /// <summary>Writes the end value and lets the run end normally at its next frame, without writing again.</summary>
    public void CompleteInstantly()
    {
        if (!IsRunning)
        {
            return;
        }

        Write(1f);
        IsRunning = false;
        completedInstantly = true;
    }

    public bool OnFrame(float deltaTime, float unscaledDeltaTime)
    {
        if (completedInstantly)
        {
            completion.TrySetResult();
            return false;
        }

        elapsed += ignoreTimeScale ? unscaledDeltaTime : deltaTime;
        return Step();
    }

    /// <summary>Checks the token and owner, writes the step; returns true while the run goes on.</summary>
    private bool Step()
    {
        if (token.IsCancellationRequested)
        {
            return Fail(new AsyncOperationCanceledException());
        }

        if (owner is { IsAlive: false })
        {
            return Fail(new AsyncOperationDestroyedException());
        }

        if (token.IsCompletionRequested || !(duration > 0f))
        {
            Write(1f);
            return Finish();
        }

        float fraction = Math.Clamp(elapsed / duration, 0f, 1f);
        Write(fraction);
        return elapsed >= duration ? Finish() : true;
    }

    private bool Finish()
    {
        IsRunning = false;
        completion.TrySetResult();
        return false;
    }

    private bool Fail(Exception failure)
    {
        IsRunning = false;
        completion.TrySetException(failure);
        return false;
    }

    /// <summary>
    /// Writes the step at <paramref name="fraction"/>. The last step writes the end value itself: start + (end - start)
    /// in single precision can miss it by a rounding step, which would leave a value that later compares as different.
    /// </summary>
    private void Write(float fraction)
    {
        if (fraction >= 1f)
        {
            WriteEnd();
            return;
        }

        float t = Easing.Apply(easing, fraction);
        switch (kind)
        {
            case TweenKind.Float:
                floatStep!(start.X + ((end.X - start.X) * t));
                break;
            case TweenKind.Vector:
                vectorStep!(new Vector3(
                    start.X + ((end.X - start.X) * t),
                    start.Y + ((end.Y - start.Y) * t),
                    start.Z + ((end.Z - start.Z) * t)));
                break;
            default:
                Vector4 lerped = start + ((end - start) * t);
                colorStep!(colorMode switch
                {
                    ColorTweenMode.RGB => new Vector4(lerped.X, lerped.Y, lerped.Z, start.W),
                    ColorTweenMode.Alpha => new Vector4(start.X, start.Y, start.Z, lerped.W),
                    _ => lerped,
                });
                break;
        }
    }

    private void WriteEnd()
    {
        switch (kind)
        {
            case TweenKind.Float:
                floatStep!(end.X);
                break;
            case TweenKind.Vector:
                vectorEnd!(new Vector3(end.X, end.Y, end.Z));
                break;
            default:
                colorStep!(colorMode switch
                {
                    ColorTweenMode.RGB => new Vector4(end.X, end.Y, end.Z, start.W),
                    ColorTweenMode.Alpha => new Vector4(start.X, start.Y, start.Z, end.W),
                    _ => end,
                });
                break;
        }
    }
}
