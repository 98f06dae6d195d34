using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Game.Warming;

/// <summary>
/// Picks the frames of a look-ahead the warm-up draws, so that every shader variant and draw state the story will use
/// is met once before the story's first frame, at a small share of the frames.
/// </summary>
/// <remarks>
/// <para>Effects: for each run of frames of one <see cref="FrameShape"/>, its first two frames (a change on two frames
/// in a row is what the pipeline treats as moving, e.g. a grading tweened through its small table), every
/// <see cref="Spacing"/>-th frame that differs from the last one drawn (choices that fall between the shape's marks
/// during a tween), the first frame that holds still after a change (a grading then gets its full table), and the
/// run's last frame (drawn when the next run begins, unless it is the same as the last one drawn).</para>
/// <para>Scene: the first two frames after the set of sprites changes (a texture, whether a sprite is see-through or
/// lit above white) or what the effects ask of the scene (depth, motion), since a sprite fading in place is drawn
/// from kept texels from its second frame on.</para>
/// </remarks>
internal sealed class FrameSampler(int spacing = FrameSampler.DefaultSpacing)
{
    public const int DefaultSpacing = 6;

    private string? shape;
    private string? scene;
    private bool secondOfRun;
    private bool secondOfScene;
    private bool previousDrawn;
    private int sinceDrawn;
    private PostProcessFrame previous;
    private PostProcessFrame beforePrevious;
    private PostProcessFrame lastDrawn;
    private int frames;

    /// <summary>Frames of effects between two drawn in a run whose values keep moving.</summary>
    public int Spacing => spacing;

    /// <summary>Decides for the next frame of the look-ahead, given its effects and the shape of its scene.</summary>
    public WarmUpSample Next(PostProcessFrame frame, string sceneShape)
    {
        // Equal frames have equal shapes: the shape is worked out only when the effects changed.
        string frameShape = frames > 0 && frame == previous ? shape! : FrameShape.Of(frame);
        bool drawScene = false, drawCurrent = false;
        PostProcessFrame? drawPrevious = null;
        if (frames == 0 || frameShape != shape)
        {
            drawPrevious = frames > 0 && !previousDrawn && previous != lastDrawn ? previous : null;
            drawCurrent = true;
            secondOfRun = true;
        }
        else if (secondOfRun)
        {
            drawCurrent = true;
            secondOfRun = false;
        }
        else if (frames >= 2 && frame == previous && previous != beforePrevious)
        {
            drawCurrent = true; // holds still after a change
        }
        else if (frame != lastDrawn && sinceDrawn + 1 >= spacing)
        {
            drawCurrent = true;
        }

        if (frames == 0 || sceneShape != scene)
        {
            drawScene = true;
            secondOfScene = true;
        }
        else if (secondOfScene)
        {
            drawScene = true;
            secondOfScene = false;
        }

        shape = frameShape;
        scene = sceneShape;
        beforePrevious = previous;
        previous = frame;
        previousDrawn = drawCurrent;
        sinceDrawn = drawCurrent ? 0 : sinceDrawn + 1;
        if (drawCurrent)
        {
            lastDrawn = frame;
        }

        frames++;
        return new WarmUpSample(drawScene, drawPrevious, drawCurrent);
    }
}
