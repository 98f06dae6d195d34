using System.Numerics;
using Storyvane.Game.Warming;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Tests.Game.Warming;

public sealed class FrameSamplerTests
{
    private static PostProcessFrame Glow(float gain) => new(Bloom: new BloomParameters(gain, 1f, 0.5f, 20f, 0.7f, 0f, Vector3.One, false, null, 0f));

    /// <summary>
    /// Ten frames without effects; a bloom tweened in over 30 frames from gain 0; held for 20; tweened out over 12 to
    /// gain 0; then ten frames without effects. The sprites change once, at frame 5.
    /// </summary>
    private static (List<int> Current, List<(int Index, PostProcessFrame Frame)> Previous, List<int> Scenes, List<PostProcessFrame> Frames) Play(int spacing)
    {
        var frames = new List<PostProcessFrame>();
        frames.AddRange(Enumerable.Repeat(PostProcessFrame.None, 10));
        frames.AddRange(Enumerable.Range(0, 30).Select(i => Glow(0.8f * i / 29f)));
        frames.AddRange(Enumerable.Repeat(frames[^1], 20));
        frames.AddRange(Enumerable.Range(1, 12).Select(j => Glow(0.8f * (12 - j) / 12f)));
        frames.AddRange(Enumerable.Repeat(PostProcessFrame.None, 10));
        var sampler = new FrameSampler(spacing);
        var current = new List<int>();
        var previous = new List<(int, PostProcessFrame)>();
        var scenes = new List<int>();
        for (int i = 0; i < frames.Count; i++)
        {
            WarmUpSample sample = sampler.Next(frames[i], i < 5 ? "street" : "street;xiao");
            if (sample.Current)
            {
                current.Add(i);
            }

            if (sample.Previous is { } p)
            {
                previous.Add((i, p));
            }

            if (sample.Scene)
            {
                scenes.Add(i);
            }
        }

        return (current, previous, scenes, frames);
    }

    [Fact]
    public void Each_run_of_a_shape_is_drawn_at_its_start_its_second_frame_its_end_and_on_the_way()
    {
        (List<int> current, List<(int Index, PostProcessFrame Frame)> previous, _, List<PostProcessFrame> frames) = Play(spacing: 6);

        // the runs' first and second frames: none (0, 1), gain 0 (10), the tween in (11, 12), gain 0 again (71), none (72, 73)
        Assert.Subset(current.ToHashSet(), new HashSet<int> { 0, 1, 10, 11, 12, 71, 72, 73 });
        Assert.Contains(40, current); // the first frame that holds still after the tween
        Assert.DoesNotContain(50, current); // a held frame like the last one drawn is not drawn again
        foreach ((int from, int to) in new[] { (11, 40), (60, 71) })
        {
            int[] drawn = [.. current.Where(i => i >= from && i <= to)];
            Assert.All(drawn.Zip(drawn.Skip(1)), pair => Assert.True(pair.Second - pair.First <= 6, $"{pair.First} to {pair.Second}"));
        }

        // the last frame of the tween out, not drawn on the way, is drawn when the next shape begins
        Assert.DoesNotContain(70, current);
        Assert.Contains(previous, p => p.Index == 71 && p.Frame == frames[70]);
        Assert.DoesNotContain(previous, p => p.Index == 10); // frame 9 is the same as frame 1, drawn already
        Assert.True(current.Count + previous.Count < frames.Count / 2, $"{current.Count} + {previous.Count} of {frames.Count}");
    }

    [Fact]
    public void The_scene_is_drawn_on_its_first_two_frames_and_the_two_after_it_changes()
    {
        (_, _, List<int> scenes, _) = Play(spacing: 6);

        Assert.Equal([0, 1, 5, 6], scenes);
    }
}
