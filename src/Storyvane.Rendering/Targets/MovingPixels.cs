using Storyvane.Rendering.Scene;

namespace Storyvane.Rendering.Targets;

/// <summary>
/// Where a target's motion attachments can hold a motion other than zero: boxes of whole pixels (GL order), which
/// may overlap; every pixel outside them holds a motion of exactly zero. Until told (and after
/// <see cref="Forget"/>) the motion may be anywhere.
/// </summary>
/// <remarks>
/// The scene renderer fills it each frame it writes motion, from the sprites whose draw carries one; the
/// passes that read the motion may treat a pixel outside every box as still.
/// </remarks>
internal sealed class MovingPixels
{
    private readonly List<PixelBox> boxes = [];

    /// <summary>False when nothing is known: any pixel may move.</summary>
    public bool Known { get; private set; }

    /// <summary>The boxes, when <see cref="Known"/>.</summary>
    public IReadOnlyList<PixelBox> Boxes => boxes;

    /// <summary>Any pixel may move from now on.</summary>
    public void Forget()
    {
        boxes.Clear();
        Known = false;
    }

    /// <summary>Starts a new description: nothing moves until boxes are added.</summary>
    public void Clear()
    {
        boxes.Clear();
        Known = true;
    }

    /// <summary>Adds a box that may move (an empty one is left out).</summary>
    public void Add(PixelBox box)
    {
        if (!box.IsEmpty)
        {
            boxes.Add(box);
        }
    }
}
