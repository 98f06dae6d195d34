/*
 * Drives ValueTweener with hand-stepped engine frames and checks the exact values it writes and
 * how its task ends. Run starts a float tween whose setter appends to steps, and fixture.Step then
 * advances time. A tween can end by running out its duration, by cancellation, by a completion
 * request, by CompleteInstantly or by the death of its owner, and the tests separate these by the
 * last value written and the task's state.
 */
using Storyvane.Engine.Scene;
using Storyvane.Story.Async;
using Storyvane.Story.Tweening;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Story.Tweening;

public sealed class ValueTweenerTests
{
    private sealed class Owner : ILiveObject
    {
        public bool IsAlive { get; set; } = true;
    }

    private readonly EngineFixture fixture = new();
    private readonly ValueTweener tweener = new();
    private readonly List<float> steps = [];


    private Task Run(float start, float end, float duration, OperationToken token = default, ILiveObject? owner = null) =>
        OnMainThread().RunAsync(new FloatTweenSpec(start, end, duration, steps.Add), token, owner);

    /// <summary>
    /// Makes this fixture's engine current just before a tween starts, so that fixture.Step is what
    /// advances it.
    /// </summary>
    private ValueTweener OnMainThread()
    {
        fixture.Engine.MakeCurrent();
        return tweener;
    }

    /// <summary>
    /// At 0.3 s a frame the times are 0, 0.3, 0.6, 0.9 and 1.2. The last is past the 1 s duration
    /// and is clamped, giving 10 and not 12.
    /// </summary>
    [Theory]
    [InlineData(0.25, new[] { 0f, 2.5f, 5f, 7.5f, 10f })]
    [InlineData(0.5, new[] { 0f, 5f, 10f })]
    [InlineData(0.3, new[] { 0f, 3f, 6f, 9f, 10f })]
    [InlineData(2.0, new[] { 0f, 10f })]
    public void Steps_once_at_start_then_once_a_frame_and_ends_with_fraction_one(double frame, float[] expected)
    {
        Task run = Run(0, 10, 1);
        Assert.True(tweener.Running);

        while (!run.IsCompleted)
        {
            fixture.Step(frame);
        }

        Assert.Equal(expected.Length, steps.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], steps[i], 4);
        }

        Assert.True(run.IsCompletedSuccessfully);
        Assert.False(tweener.Running);
    }

    /// <summary>
    /// Interpolating with fraction one can miss the end. Floats near 1e7 are 1 apart, so 0.35 - 1e7
    /// rounds to -1e7, and adding the start back gives 0 instead of 0.35.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.1f)]
    [InlineData(0.3f, 0.8f)]
    [InlineData(1e7f, 0.35f)]
    public void The_last_step_writes_the_end_value_exactly(float start, float end)
    {
        Task run = Run(start, end, 1);

        // Four frames of 0.3 s make 1.2 s, enough to pass the 1 s duration.
        fixture.Step(0.3, frames: 4);

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(end, steps[^1]);
    }

    [Fact]
    public void Time_scale_slows_the_tween()
    {
        fixture.Engine.Time.TimeScale = 0.5f;
        Task run = Run(0, 10, 1);

        fixture.Step(0.5);

        // A 0.5 s frame at half speed counts as 0.25 s, a quarter of the way from 0 to 10.
        Assert.Equal(2.5f, steps[^1], 4);
        Assert.False(run.IsCompleted);
    }

    [Fact]
    public void Cancelling_midway_fails_and_leaves_the_last_step()
    {
        var source = new OperationTokenSource();
        Task run = Run(0, 10, 1, source.Token);
        fixture.Step(0.25);

        source.Cancel();
        fixture.Step(0.25);

        // Cancellation leaves the task faulted, not in the Canceled state, where Exception would
        // be null. The task wraps the failure in an AggregateException, hence InnerException.
        Assert.IsType<AsyncOperationCanceledException>(run.Exception!.InnerException);
        Assert.Equal([0f, 2.5f], steps);
        Assert.False(tweener.Running);
    }

    [Fact]
    public void Completion_requested_midway_writes_the_end_and_ends_normally()
    {
        var source = new OperationTokenSource();
        Task run = Run(0, 10, 1, source.Token);
        fixture.Step(0.25);

        source.RequestCompletion();
        fixture.Step(0.25);

        Assert.True(run.IsCompletedSuccessfully);
        // The request skips the remaining time: the next frame writes 10 where normal progress
        // would have written 5.
        Assert.Equal([0f, 2.5f, 10f], steps);
    }

    [Fact]
    public void Completion_requested_before_start_writes_only_the_end()
    {
        var source = new OperationTokenSource();
        source.RequestCompletion();

        Task run = Run(0, 10, 1, source.Token);

        Assert.True(run.IsCompletedSuccessfully);
        // The start value is not written either, so a setter sees no flash of the old state.
        Assert.Equal([10f], steps);
    }

    [Fact]
    public void Cancellation_wins_over_completion()
    {
        var source = new OperationTokenSource();
        source.RequestCompletion();
        source.Cancel();

        // Once cancelled, the token stops reporting the earlier completion request, so code that
        // checks completion first cannot mistake one for the other.
        Assert.False(source.Token.IsCompletionRequested);
        Assert.True(Run(0, 10, 1, source.Token).IsFaulted);
        Assert.Empty(steps);
    }

    [Fact]
    public void Complete_instantly_writes_the_end_once_and_the_wait_ends_next_frame()
    {
        Task run = Run(0, 10, 1);
        fixture.Step(0.25);

        tweener.CompleteInstantly();

        Assert.False(tweener.Running);
        Assert.Equal(10f, steps[^1]);
        // The tween is over at once, but its waiter resumes on the next frame, and that frame must
        // not write the end a second time.
        Assert.False(run.IsCompleted);

        fixture.Step(0.25);

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal([0f, 2.5f, 10f], steps);
    }

    [Fact]
    public void Destroyed_owner_fails_with_the_destroyed_failure()
    {
        var owner = new Owner();
        Task run = Run(0, 10, 1, owner: owner);
        fixture.Step(0.5);

        owner.IsAlive = false;
        fixture.Step(0.25);

        Assert.IsType<AsyncOperationDestroyedException>(run.Exception!.InnerException);
        Assert.Equal([0f, 5f], steps);
    }

    [Fact]
    public void Colour_and_vector_tweens_move_every_component()
    {
        var colours = new List<System.Numerics.Vector4>();
        var vectors = new List<System.Numerics.Vector3>();
        fixture.Engine.MakeCurrent();
        new ValueTweener().RunAsync(new ColorTweenSpec(new(0, 0, 0, 0), new(1, 0.5f, 0.25f, 1), 1, colours.Add), default, null);
        new ValueTweener().RunAsync(new VectorTweenSpec(new(0, 10, 0), new(4, 0, 0), 1, vectors.Add), default, null);

        fixture.Step(0.5);

        // Half the duration gives the midpoint of each component. These values are exact in
        // binary, so no tolerance is needed.
        Assert.Equal(new System.Numerics.Vector4(0.5f, 0.25f, 0.125f, 0.5f), colours[^1]);
        Assert.Equal(new System.Numerics.Vector3(2, 5, 0), vectors[^1]);
    }

    [Fact]
    public void Waiting_for_all_finishes_after_all_and_fails_with_a_failure()
    {
        var source = new OperationTokenSource();
        var slow = new ValueTweener();
        fixture.Engine.MakeCurrent();
        Task failing = Run(0, 10, 1, source.Token);
        // Lasts 2 s and needs its own tweener because it overlaps the failing one. The first 0.5 s
        // frame leaves it running, and three more finish it.
        Task slowRun = slow.RunAsync(new FloatTweenSpec(0, 1, 2, _ => { }), default, null);
        Task all = AsyncOperations.WhenAll([failing, slowRun]);

        source.Cancel();
        fixture.Step(0.5);
        Assert.True(failing.IsFaulted);
        Assert.False(all.IsCompleted);

        fixture.Step(0.5, frames: 3);

        Assert.True(all.IsFaulted);
        Assert.IsType<AsyncOperationCanceledException>(all.Exception!.InnerException);
        // With nothing to wait for, the result is complete straight away.
        Assert.True(AsyncOperations.WhenAll([]).IsCompletedSuccessfully);
    }

    [Fact]
    public void A_steady_frame_with_100_running_tweens_allocates_nothing()
    {
        fixture.Engine.MakeCurrent();
        var tweeners = new ValueTweener[100];
        float sink = 0;
        for (int i = 0; i < tweeners.Length; i++)
        {
            tweeners[i] = new ValueTweener();
            // A 1000 s duration keeps the tweens running through all 13 frames, which cover only
            // 0.13 s, so no completion enters the measurement.
            tweeners[i].RunAsync(new FloatTweenSpec(0, 1, 1000, v => sink = v), default, null);
        }

        // Warm-up frames let one-time allocations happen before the counter is read.
        fixture.Step(0.01, frames: 3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        fixture.Step(0.01, frames: 10);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a false pass: idle tweens would allocate nothing either.
        Assert.True(sink > 0);
    }
}
