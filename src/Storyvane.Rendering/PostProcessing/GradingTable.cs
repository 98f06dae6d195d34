using System.Numerics;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Grading;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.PostProcessing;

/// <summary>
/// One grading table on the GPU with what it holds, and its bake: started on a worker thread
/// (<see cref="StartBake"/>) and waited for when the table is needed (<see cref="Show"/>).
/// </summary>
/// <remarks>
/// The table has its own worker thread, started with the table and woken for each bake, so that starting a bake
/// (every frame while a grading moves, or the first time mid-play) allocates nothing on the game's thread.
/// </remarks>
internal sealed class GradingTable : IDisposable
{
    private Half[] texels;
    private GradingParameters? baking;
    private Vector3 scale;
    private Vector3 offset;
    private readonly SemaphoreSlim wake = new(0);
    private readonly SemaphoreSlim done = new(0); // its lock is made here, so no wait for a bake allocates
    private readonly Thread worker;
    private bool pending;
    private bool stopping;
    private GradingParameters? job;
    private Half[]? jobTarget;
    private int jobSize;
    private Exception? failure;
    private float jobError;

    public GradingTable(int size)
    {
        Size = size;
        texels = new Half[size * size * size * 4];
        Texture = new VolumeTexture(size);
        worker = new Thread(Work) { IsBackground = true, Name = "grading bake" };
        worker.Start();
    }

    /// <summary>Edge length in texels.</summary>
    public int Size { get; private set; }

    public VolumeTexture Texture { get; private set; }

    /// <summary>The grading the texture holds, or null before the first bake.</summary>
    public GradingParameters? Content { get; private set; }

    /// <summary>
    /// How far, in 8-bit levels, the texture's trilinear read is from the grading it holds at the centres of its cells
    /// (<see cref="GradingLutBaker.TableError"/>); 0 for an external look-up, whose interpolation is what it means.
    /// </summary>
    public float Error { get; private set; }

    /// <summary>
    /// Per axis, what the shader multiplies the encoded colour by and then adds to find its texture coordinate: the
    /// table's input domain (<see cref="GradingLutBaker.IndexDomain"/>) onto the first to the last texel centre,
    /// moved by the bake's index shift (<see cref="GradingLutBaker.IndexShift"/>).
    /// </summary>
    public (Vector3 Scale, Vector3 Offset) Mapping => (scale, offset);

    /// <summary>Makes the table <paramref name="size"/>³ (its contents are lost when the size changes).</summary>
    public void Resize(int size)
    {
        if (size == Size)
        {
            return;
        }

        Finish();
        Texture.Dispose();
        Size = size;
        texels = new Half[size * size * size * 4];
        Texture = new VolumeTexture(size);
        Content = null;
    }

    /// <summary>Starts baking <paramref name="grading"/> in the background, unless the table holds it or is baking it.</summary>
    public void StartBake(GradingParameters grading)
    {
        if (grading == Content || grading == baking)
        {
            return;
        }

        Finish();
        baking = grading;
        job = grading;
        jobTarget = texels;
        jobSize = Size;
        pending = true;
        wake.Release();
    }

    /// <summary>Makes the texture hold <paramref name="grading"/>; true when that took a bake.</summary>
    public bool Show(GradingParameters grading)
    {
        if (grading == Content)
        {
            return false;
        }

        StartBake(grading);
        Finish();
        Texture.Upload(texels);
        Content = grading;
        Error = jobError;
        Vector3 shift = GradingLutBaker.IndexShift(grading, Size);
        (Vector3 min, Vector3 max) = GradingLutBaker.IndexDomain(grading);
        float texels01 = (Size - 1f) / Size;
        scale = new Vector3(texels01) / (max - min);
        offset = new Vector3(0.5f / Size) + (shift * texels01) - (min * scale);
        return true;
    }

    public void Dispose()
    {
        if (pending)
        {
            done.Wait(); // a failure of this last bake no longer matters
            pending = false;
        }

        stopping = true;
        wake.Release();
        worker.Join();
        Texture.Dispose();
        wake.Dispose();
        done.Dispose();
    }

    /// <summary>Waits for the bake under way, if any; a failure in it is thrown here.</summary>
    private void Finish()
    {
        if (pending)
        {
            done.Wait();
            pending = false;
            baking = null;
            if (failure is { } e)
            {
                failure = null;
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
            }
        }
    }

    private void Work()
    {
        while (true)
        {
            wake.Wait();
            if (stopping)
            {
                return;
            }

            try
            {
                GradingLutBaker.BakeVolume(job!.Value, jobTarget!, jobSize);
                jobError = job.Value.Mode == GradingMode.External ? 0f : GradingLutBaker.TableError(job.Value, jobTarget!, jobSize);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                done.Release();
            }
        }
    }
}
