using System.Numerics;
using Raylib_cs;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Passes;

/// <summary>
/// Temporal anti-aliasing (taa.fs) with its history: two full-size HDR targets used in turn, dropped on a cut, a
/// resize or when the mode was off.
/// </summary>
/// <remarks>
/// Jitter: frame i is drawn offset by (Halton base 2, Halton base 3) of ((i mod 16) + 1), less 0.5, times the jitter
/// spread, in pixels.
/// </remarks>
internal sealed class TemporalAntialiasingPass(ShaderProgram program) : IDisposable
{
    private const int JitterPhases = 16;

    private readonly RenderTarget?[] history = new RenderTarget?[2];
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

    /// <summary>Forgets the history: the next frame is shown as drawn.</summary>
    public void Reset() => frames = 0;

    /// <summary>Blends <paramref name="scene"/> into the history; returns the result (the new history).</summary>
    public RenderTarget Run(RenderTarget scene, Texture2D velocity, AntialiasingParameters aa)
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
        float limit = frames / (frames + 1f);
        ShaderProgram p = FullScreen.Begin(next, program);
        p.SetTexture("historyTex", previous.Texture);
        p.SetTexture("velocityTex", velocity);
        p.Set("blending", new Vector4(aa.StationaryBlending, aa.MotionBlending, limit, aa.Sharpness));
        FullScreen.End(next, scene.Texture);
        current = 1 - current;
        frames = Math.Min(frames + 1, 1000);
        return next;
    }

    public void Dispose()
    {
        history[0]?.Dispose();
        history[1]?.Dispose();
    }
}
