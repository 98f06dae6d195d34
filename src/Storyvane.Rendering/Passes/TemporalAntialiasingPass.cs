using System.Numerics;
using Raylib_cs;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Scene;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Passes;

/// <summary>
/// Temporal anti-aliasing (taa.fs) with its history: two full-size HDR targets used in turn, dropped on a cut, a
/// resize or when the mode was off.
/// </summary>
/// <remarks>
/// Jitter: frame i is drawn offset by (Halton base 2, Halton base 3) of ((i mod 16) + 1), less 0.5, times the jitter
/// spread, in pixels. The new frame is read through a nearest-texel sampler clamped at the edges (its neighbours at
/// constant offsets, kept inside the picture by the sampler), so one program serves every pixel. Where the scene
/// target says which pixels can move (<see cref="RenderTarget.Moving"/>) and they are few, the whole picture is drawn
/// by the STILL variant, which reads no velocity, and the boxes holding every moving pixel are drawn again by the
/// full one (<see cref="MovingBoxes"/>); else the full one draws everything. Every draw is the same full-screen quad
/// (under a scissor for a box), so each pixel gets the texture coordinate one full-screen draw gives it, and the
/// STILL variant gives a still pixel what the full one gives it.
/// </remarks>
internal sealed class TemporalAntialiasingPass(ShaderVariants programs) : IDisposable
{
    private const int StillVariant = 1;

    private const int JitterPhases = 16;

    private readonly RenderTarget?[] history = new RenderTarget?[2];
    private readonly MovingBoxes movingBoxes = new();
    private readonly NearestSampler nearest = new();
    private int current;
    private int frames;

    /// <summary>The sub-pixel offset of frame <paramref name="frameIndex"/>, in pixels (x right, y up).</summary>
    public static Vector2 Jitter(uint frameIndex, float spread)
    {
        int i = (int)(frameIndex % JitterPhases) + 1;
        return new Vector2(Halton(i, 2) - 0.5f, Halton(i, 3) - 0.5f) * spread;
    }

    /// <summary>The i-th element of the Halton sequence of a base (the radical inverse of i).</summary>
    public static float Halton(int i, int b)
    {
        float f = 1f, r = 0f;
        while (i > 0)
        {
            f /= b;
            r += f * (i % b);
            i /= b;
        }

        return r;
    }

    /// <summary>How many boxes the last <see cref="Run"/> drew moving over its still picture; -1 when it drew all of it moving.</summary>
    internal int MovingBoxCount { get; private set; } = -1;

    /// <summary>Forgets the history: the next frame is shown as drawn.</summary>
    public void Reset() => frames = 0;

    /// <summary>
    /// Reconstruction weights of the five samples of the cross (the pixel, then its neighbours at +x, -x, +y, -y) for a
    /// frame drawn with <paramref name="jitter"/>: the neighbour at offset o sampled the picture at o - jitter from the
    /// pixel's centre, and weighs exp(-2.29 d^2) of that distance d (a Gaussian fit of a Blackman-Harris window 3.3
    /// pixels wide); the five are normalised to sum to 1.
    /// </summary>
    public static (float Centre, Vector4 Cross) ReconstructionWeights(Vector2 jitter)
    {
        static float Weight(Vector2 offset, Vector2 jitter) => MathF.Exp(-2.29f * Vector2.DistanceSquared(offset, jitter));
        float centre = Weight(Vector2.Zero, jitter);
        Vector2 right = new(1, 0), up = new(0, 1);
        var cross = new Vector4(Weight(right, jitter), Weight(-right, jitter), Weight(up, jitter), Weight(-up, jitter));
        float total = centre + cross.X + cross.Y + cross.Z + cross.W;
        return (centre / total, cross / total);
    }

    /// <summary>Blends <paramref name="scene"/>, drawn with <paramref name="jitter"/>, into the history; returns the result (the new history).</summary>
    public RenderTarget Run(RenderTarget scene, Texture2D velocity, AntialiasingParameters aa, Vector2 jitter)
    {
        for (int i = 0; i < history.Length; i++)
        {
            if (history[i] is { } h && (h.Width != scene.Width || h.Height != scene.Height))
            {
                h.Dispose();
                history[i] = null;
                frames = 0;
            }

            history[i] ??= RenderTarget.Create(scene.Width, scene.Height, PixelFormat.UncompressedR16G16B16A16);
        }

        RenderTarget previous = history[current]!;
        RenderTarget next = history[1 - current]!;
        var blending = new Vector4(aa.StationaryBlending, aa.MotionBlending, frames / (frames + 1f), aa.Sharpness);
        // The rebuilt value r is sharpened against the mean m of the cross: r + (r - m) s, a sum of the five samples
        // with these weights (still summing to 1).
        (float centre, Vector4 cross) = ReconstructionWeights(jitter);
        float s = aa.Sharpness;
        float centreWeight = centre * (1f + s);
        Vector4 crossWeights = (cross * (1f + s)) - new Vector4(s / 4f);
        int wide = scene.Width, high = scene.Height;
        ShaderProgram moving = programs.Get(0), still = programs.Get(StillVariant);
        // In the first frames after a reset each program draws at least a pixel, so that both are compiled for this
        // draw state (the warm-up draws such frames): a still pixel before the moving draw covers it, a moving one
        // anywhere.
        bool warm = frames < 2;
        FullScreen.Begin(next, moving);
        nearest.Use(true);
        Rlgl.EnableScissorTest();
        bool split = movingBoxes.Plan(scene.Moving, wide, high);
        MovingBoxCount = split ? movingBoxes.Boxes.Count : -1;
        if (split)
        {
            Draw(still, 0, 0, wide, high);
            IReadOnlyList<PixelBox> boxes = movingBoxes.Boxes;
            for (int i = 0; i < boxes.Count; i++) // indexed: a foreach over the interface would allocate each frame
            {
                PixelBox box = boxes[i];
                Draw(moving, box.X, box.Y, box.Width, box.Height);
            }

            if (warm && movingBoxes.Boxes.Count == 0)
            {
                Draw(moving, 0, 0, 1, 1);
            }
        }
        else
        {
            if (warm)
            {
                Draw(still, 0, 0, 1, 1);
            }

            Draw(moving, 0, 0, wide, high);
        }

        Rlgl.DisableScissorTest();
        nearest.Use(false);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        current = 1 - current;
        frames = Math.Min(frames + 1, 1000);
        return next;

        // The full-screen quad, drawn only inside x, y, width, height (GL pixels from the bottom left).
        void Draw(ShaderProgram p, int x, int y, int width, int height)
        {
            if (width < 1 || height < 1)
            {
                return;
            }

            Raylib.BeginShaderMode(p.Shader);
            p.SetTexture("historyTex", previous.Texture);
            p.SetTexture("velocityTex", velocity);
            p.Set("blending", blending);
            p.Set("centreWeight", centreWeight);
            p.Set("crossWeights", crossWeights);
            Rlgl.Scissor(x, y, width, height);
            FullScreen.Quad(scene.Texture.Id, wide, high);
            Rlgl.DrawRenderBatchActive();
        }
    }

    public void Dispose()
    {
        nearest.Dispose();
        history[0]?.Dispose();
        history[1]?.Dispose();
    }
}
