/*
 * Checks how the planner turns a frame's moving pixel boxes into the boxes to draw as moving,
 * without a window or renderer. Each case goes through one helper that fills a fresh pixel set,
 * plans it against a 1280x720 picture and returns the split flag with the planned boxes. A false
 * flag means the whole picture is drawn as moving; a true one with no boxes means all of it is
 * still.
 */
using Storyvane.Rendering.Passes;
using Storyvane.Rendering.Scene;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Tests.Passes;

public sealed class MovingBoxesTests
{
    private const int W = 1280;
    private const int H = 720;

    private static (bool Split, List<PixelBox> Boxes) Plan(params PixelBox[] boxes)
    {
        var pixels = new MovingPixels();
        // Clearing marks the motion as known and empty; a new set that was never cleared counts as
        // unknown, and its plan returns false.
        pixels.Clear();
        foreach (PixelBox box in boxes)
        {
            pixels.Add(box);
        }

        var plan = new MovingBoxes();
        bool split = plan.Plan(pixels, W, H);
        return (split, [.. plan.Boxes]);
    }

    /// <summary>
    /// Shared edges count as inside, so a box lies within itself.
    /// </summary>
    private static bool Inside(PixelBox inner, PixelBox outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    [Fact]
    public void Unknown_motion_is_drawn_all_moving_and_no_motion_all_still()
    {
        Assert.False(new MovingBoxes().Plan(new MovingPixels(), W, H));
        (bool split, List<PixelBox> boxes) = Plan();
        Assert.True(split);
        Assert.Empty(boxes);
    }

    /// <summary>Moving boxes (x, y, width, height, ... in GL pixels) and how many boxes are drawn for them.</summary>
    public static TheoryData<int[], int> Layouts => new()
    {
        { [100, 100, 40, 60, 900, 300, 40, 60], 2 },      // far apart: two draws
        { [100, 100, 40, 60, 130, 110, 40, 60], 1 },      // overlapping: one
        { [100, 100, 40, 60, 150, 100, 40, 60], 1 },      // a gap of 10 columns: one
        { [-30, 650, 80, 100, 1250, -20, 60, 50], 2 },    // partly outside: clipped
        { [.. Enumerable.Range(0, 12).SelectMany(i => new[] { (i % 4) * 400, (i / 4) * 300, 20, 20 })], 8 }, // twelve: four columns' nearest pairs merged
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_moving_pixel_inside_the_picture_lies_in_a_box_drawn_moving(int[] values, int draws)
    {
        PixelBox[] moving = [.. values.Chunk(4).Select(v => new PixelBox(v[0], v[1], v[2], v[3]))];
        (bool split, List<PixelBox> boxes) = Plan(moving);
        Assert.True(split);
        Assert.Equal(draws, boxes.Count);
        var picture = new PixelBox(0, 0, W, H);
        foreach (PixelBox box in moving)
        {
            // Only the visible part needs cover: (-30, 650, 80, 100) leaves (0, 650, 50, 70).
            PixelBox inside = box.Intersect(picture);
            Assert.Contains(boxes, b => Inside(inside, b));
        }

        Assert.All(boxes, b => Assert.True(Inside(b, picture), $"{b} reaches outside the picture"));
    }

    [Fact]
    public void Motion_over_more_than_a_twentieth_of_the_picture_is_drawn_all_moving()
    {
        Assert.True(Plan(new PixelBox(0, 0, 256, 180)).Split);   // exactly 5%
        // The limit is 1280 * 720 / 20 = 46080 pixels: 256 * 180 meets it exactly and still
        // splits, while 257 * 180 = 46260 does not.
        Assert.False(Plan(new PixelBox(0, 0, 257, 180)).Split);
        Assert.False(Plan(new PixelBox(0, 0, 10, 10), new PixelBox(1200, 0, 10, 10), new PixelBox(600, 300, 300, 200)).Split);
        // forty small boxes over the picture: drawn as the one box around them, which is most of it
        Assert.False(Plan([.. Enumerable.Range(0, 40).Select(i => new PixelBox((i % 8) * 150, (i / 8) * 145, 40, 40))]).Split);
    }
}
