using System.Numerics;
using Raylib_cs;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Passes;

/// <summary>
/// Auto exposure, all on the GPU with nothing read back: one pass builds the histogram of the scene's log
/// luminance, filters and averages it and adapts last frame's state, into a 1x1 float target that the passes
/// applying the exposure read in their vertex stage (<c>exposure.vs</c>).
/// </summary>
/// <remarks>
/// <para>Histogram: 64 bins over -9..9 EV (EV = log2 of the Rec. 709 luminance; darker samples count in the first
/// bin, brighter in the last) of a grid of 64 columns and as many rows as the aspect ratio gives, one bilinear
/// scene read each. Each bin keeps the sum of its values, so a uniform picture's mean is exact, not a bin centre.</para>
/// <para>Adaptation, in EV: progressive moves by (target - previous) × (1 - e^(-speed × frame seconds)), at the speed
/// up towards a brighter target and the speed down towards a darker one; fixed takes the target at once. The first
/// frame after the effect switches on starts at the target.</para>
/// </remarks>
internal sealed class AutoExposurePass(ShaderProgram histogram) : IDisposable
{
    public const int Bins = 64;
    public const float LowestEv = -9f;
    public const float HighestEv = 9f;
    public const int Columns = 64;

    private readonly RenderTarget?[] state = new RenderTarget?[2];
    private int current;
    private bool hasHistory;

    /// <summary>The state the last run wrote: adapted EV, exposure, target EV, mean EV (1x1, 32-bit float).</summary>
    public RenderTarget? Result => hasHistory ? state[current] : null;

    /// <summary>Forgets the adaptation: the next run starts at its target.</summary>
    public void Reset() => hasHistory = false;

    public void Run(RenderTarget scene, ExposureParameters e, float deltaTime)
    {
        if (state[0] is null)
        {
            state[0] = RenderTarget.Create(1, 1, PixelFormat.UncompressedR32G32B32A32);
            state[1] = RenderTarget.Create(1, 1, PixelFormat.UncompressedR32G32B32A32);
        }

        RenderTarget previous = state[current]!;
        RenderTarget next = state[1 - current]!;
        int rows = Math.Max(1, (int)MathF.Round(Columns * (float)scene.Height / scene.Width));
        bool jump = !hasHistory || !e.Progressive;
        ShaderProgram p = FullScreen.Begin(next, histogram);
        p.SetTexture("previousTex", previous.Texture);
        p.Set("grid", new Vector4(Columns, rows, 1f / Columns, 1f / rows));
        p.Set("filtering", new Vector4(e.Low, e.High, e.MinEv, e.MaxEv));
        p.Set("adaptation", new Vector4(e.Key, e.SpeedUp, e.SpeedDown, float.IsFinite(deltaTime) ? Math.Max(deltaTime, 0f) : 0f));
        p.Set("jump", jump ? 1f : 0f);
        FullScreen.End(next, scene.Texture);
        current = 1 - current;
        hasHistory = true;
    }

    /// <summary>Reads the state back (tests and tools only: this waits for the GPU).</summary>
    public Vector4 ReadState()
    {
        if (Result is not { } r)
        {
            return new Vector4(float.NaN);
        }

        float[] f = RenderTarget.ReadFloats(r.Texture);
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    public void Dispose()
    {
        state[0]?.Dispose();
        state[1]?.Dispose();
    }
}
