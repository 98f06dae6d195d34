using Storyvane.Rendering.Scene;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Passes;

/// <summary>
/// The boxes a pass draws with its full program over a picture it first drew whole with a cheaper one that is
/// right only where nothing moves: every moving pixel of the picture lies in one of them.
/// </summary>
/// <remarks>
/// The software renderer pays for each draw and for each pixel drawn twice, so boxes whose union is at most
/// <see cref="MergeSlack"/> pixels larger than both are drawn as their union, and of more than
/// <see cref="MostBoxes"/> the pairs that add the fewest pixels are merged; when the boxes cover more than <see cref="MostShare"/> of the picture it is
/// cheaper to draw all of it with the full program (<see cref="Plan"/> says so). The list is reused: a frame
/// allocates nothing once it has grown.
/// </remarks>
internal sealed class MovingBoxes
{
    /// <summary>Two boxes whose union is at most this many pixels larger than the two are drawn as one.</summary>
    public const int MergeSlack = 4096;

    /// <summary>The most boxes drawn: more are merged, the pairs that add the fewest pixels first.</summary>
    public const int MostBoxes = 8;

    /// <summary>More boxes than this are drawn as the one box around them all (merging them pair by pair costs more than it saves).</summary>
    public const int ManyBoxes = 32;

    /// <summary>The largest share of the picture the boxes may cover before the whole picture is drawn moving.</summary>
    public const float MostShare = 0.05f;

    private readonly List<PixelBox> boxes = [];

    /// <summary>The boxes to draw moving (of the last <see cref="Plan"/> that returned true).</summary>
    public IReadOnlyList<PixelBox> Boxes => boxes;

    /// <summary>
    /// Works out the boxes of <paramref name="pixels"/> inside a picture of <paramref name="width"/> x
    /// <paramref name="height"/>; false when the whole picture should be drawn moving instead (the motion is not
    /// known, or covers too much).
    /// </summary>
    public bool Plan(MovingPixels pixels, int width, int height)
    {
        boxes.Clear();
        if (!pixels.Known)
        {
            return false;
        }

        var picture = new PixelBox(0, 0, width, height);
        IReadOnlyList<PixelBox> moving = pixels.Boxes;
        for (int i = 0; i < moving.Count; i++) // indexed: a foreach over the interface would allocate its enumerator each frame
        {
            PixelBox inside = moving[i].Intersect(picture);
            if (!inside.IsEmpty)
            {
                boxes.Add(inside);
            }
        }

        while (MergeOnePair(MergeSlack))
        {
        }

        // Down to the most boxes by the merges that add the fewest pixels (many boxes: the one around them all).
        while (boxes.Count > MostBoxes && boxes.Count <= ManyBoxes && MergeOnePair(long.MaxValue))
        {
        }

        if (boxes.Count > MostBoxes)
        {
            PixelBox around = PixelBox.Empty;
            foreach (PixelBox box in boxes)
            {
                around = around.Union(box);
            }

            boxes.Clear();
            boxes.Add(around);
        }

        long area = 0;
        foreach (PixelBox box in boxes)
        {
            area += Area(box);
        }

        return area <= MostShare * width * height;
    }

    /// <summary>Merges the pair whose union adds the fewest pixels to the two, when that is at most <paramref name="slack"/>.</summary>
    private bool MergeOnePair(long slack)
    {
        int bestI = -1, bestJ = -1;
        long best = slack;
        for (int i = 0; i < boxes.Count; i++)
        {
            for (int j = i + 1; j < boxes.Count; j++)
            {
                long added = Area(boxes[i].Union(boxes[j])) - Area(boxes[i]) - Area(boxes[j]);
                if (added <= best)
                {
                    (best, bestI, bestJ) = (added, i, j);
                }
            }
        }

        if (bestI < 0)
        {
            return false;
        }

        boxes[bestI] = boxes[bestI].Union(boxes[bestJ]);
        boxes.RemoveAt(bestJ);
        return true;
    }

    private static long Area(PixelBox box) => (long)box.Width * box.Height;
}
