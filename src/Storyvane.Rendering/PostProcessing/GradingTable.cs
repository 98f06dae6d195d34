using System.Numerics;
using Storyvane.Rendering.Grading;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.PostProcessing;

/// <summary>
/// One grading table on the GPU with what it holds, and its bake: started on a worker thread
/// (<see cref="StartBake"/>) and waited for when the table is needed (<see cref="Show"/>).
/// </summary>
internal sealed class GradingTable : IDisposable
{
    private readonly Half[] texels;
    private GradingParameters? baking;
    private Vector3 shift;
    private Task? bake;

    public GradingTable(int size)
    {
        Size = size;
        texels = new Half[size * size * size * 4];
        Texture = new VolumeTexture(size);
    }

    /// <summary>Edge length in texels.</summary>
    public int Size { get; }

    public VolumeTexture Texture { get; }

    /// <summary>The grading the texture holds, or null before the first bake.</summary>
    public GradingParameters? Content { get; private set; }

    /// <summary>
    /// (size - 1) / size, then per axis 0.5 / size plus the table's index shift times the scale: maps 0..1 onto the
    /// first to the last texel centre, moved as the bake moved each axis (<see cref="GradingLutBaker.IndexShift"/>).
    /// </summary>
    public Vector4 ScaleOffset
    {
        get
        {
            float scale = (Size - 1f) / Size;
            Vector3 offset = new Vector3(0.5f / Size) + (shift * scale);
            return new Vector4(scale, offset.X, offset.Y, offset.Z);
        }
    }

    /// <summary>Starts baking <paramref name="grading"/> in the background, unless the table holds it or is baking it.</summary>
    public void StartBake(GradingParameters grading)
    {
        if (grading.Equals(Content) || grading.Equals(baking))
        {
            return;
        }

        Finish();
        baking = grading;
        bake = Task.Run(() => GradingLutBaker.BakeVolume(grading, texels, Size));
    }

    /// <summary>Makes the texture hold <paramref name="grading"/>; true when that took a bake.</summary>
    public bool Show(GradingParameters grading)
    {
        if (grading.Equals(Content))
        {
            return false;
        }

        StartBake(grading);
        Finish();
        Texture.Upload(texels);
        Content = grading;
        shift = GradingLutBaker.IndexShift(grading, Size);
        return true;
    }

    public void Dispose()
    {
        bake?.Wait();
        Texture.Dispose();
    }

    /// <summary>Waits for the bake under way, if any; a failure in it is thrown here.</summary>
    private void Finish()
    {
        if (bake is { } running)
        {
            bake = null;
            baking = null;
            running.GetAwaiter().GetResult();
        }
    }
}
