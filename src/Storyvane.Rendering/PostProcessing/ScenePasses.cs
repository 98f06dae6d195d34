using System.Numerics;
using Storyvane.PostProcessing;
using Raylib_cs;
using Storyvane.Rendering.Passes;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.PostProcessing;

/// <summary>
/// The passes that work on the linear HDR scene before bloom and the uber pass, in this order: temporal
/// anti-aliasing, depth of field, motion blur, then the auto-exposure histogram (whose exposure the bloom prefilter
/// and the uber pass apply). A pass whose effect is off runs no code and writes no target.
/// </summary>
internal sealed class ScenePasses(PipelineShaders shaders) : IDisposable
{
    public const string ExposurePassName = "exposure";
    public const string MotionBlurPassName = "motion blur";
    public const string DepthOfFieldPassName = "depth of field";
    public const string TaaPassName = "taa";

    private readonly AutoExposurePass exposure = new(shaders.ExposureHistogram.Get(0));
    private readonly MotionBlurPass motionBlur = new(shaders.MotionTiles, shaders.MotionBlur.Get(0));
    private readonly TemporalAntialiasingPass taa = new(shaders.Taa);
    private readonly DepthOfFieldPass depthOfField = new(shaders.DofPrefilter.Get(0), shaders.DofTiles, shaders.DofBokeh, shaders.DofComposite.Get(0));
    private readonly RenderTarget?[] work = new RenderTarget?[2];

    /// <summary>The auto-exposure state of the last frame that ran it, or null.</summary>
    public RenderTarget? Exposure => exposure.Result;

    public AutoExposurePass AutoExposure => exposure;

    public TemporalAntialiasingPass Taa => taa;

    public static bool NeedsVelocity(PostProcessFrame frame) => frame.MotionBlur is not null;

    public static bool NeedsVelocityAlone(PostProcessFrame frame) => frame.Antialiasing?.Mode == AntialiasingMode.TemporalAntialiasing;

    public Vector2 JitterOf(PostProcessFrame frame, uint frameIndex) =>
        frame.Antialiasing is { Mode: AntialiasingMode.TemporalAntialiasing } aa ? TemporalAntialiasingPass.Jitter(frameIndex, aa.JitterSpread) : Vector2.Zero;

    /// <summary>Runs the passes <paramref name="frame"/> switches on; returns the HDR picture the rest of the chain reads.</summary>
    /// <remarks>With <paramref name="timings"/>, each pass is timed under its name.</remarks>
    public RenderTarget Render(RenderTarget scene, PostProcessFrame frame, uint frameIndex, float deltaTime, bool cut, PassTimings? timings)
    {
        RenderTarget hdr = scene;
        if (frame.Antialiasing is { Mode: AntialiasingMode.TemporalAntialiasing } aa && scene.Fourth is { } motion)
        {
            if (cut)
            {
                taa.Reset();
            }

            timings?.Start();
            hdr = taa.Run(scene, motion, aa, TemporalAntialiasingPass.Jitter(frameIndex, aa.JitterSpread));
            timings?.Stop(TaaPassName);
        }
        else
        {
            taa.Reset();
        }

        if (frame.DepthOfField is { } d && scene.Second is { } depth)
        {
            RenderTarget into = Work(hdr);
            timings?.Start();
            depthOfField.Run(hdr, depth, into, d, timings is { Detailed: true } ? timings : null);
            timings?.Stop(DepthOfFieldPassName);
            hdr = into;
        }

        if (frame.MotionBlur is { } m && scene.Third is { } velocity && scene.Second is { } sceneDepth)
        {
            RenderTarget into = Work(hdr);
            timings?.Start();
            motionBlur.Run(hdr, velocity, sceneDepth, into, m, timings is { Detailed: true } ? timings : null);
            timings?.Stop(MotionBlurPassName);
            hdr = into;
        }

        if (frame.Exposure is { } e)
        {
            timings?.Start();
            exposure.Run(hdr, e, deltaTime);
            timings?.Stop(ExposurePassName);
        }
        else
        {
            exposure.Reset();
        }

        return hdr;
    }

    /// <summary>A full-size HDR target other than <paramref name="busy"/>, made on first use.</summary>
    private RenderTarget Work(RenderTarget busy)
    {
        for (int i = 0; i < work.Length; i++)
        {
            if (work[i] is { } t && (t.Width != busy.Width || t.Height != busy.Height))
            {
                t.Dispose();
                work[i] = null;
            }

            if (work[i] != busy)
            {
                return work[i] ??= RenderTarget.Create(busy.Width, busy.Height, PixelFormat.UncompressedR16G16B16A16);
            }
        }

        throw new InvalidOperationException("No free HDR target.");
    }

    public void Dispose()
    {
        exposure.Dispose();
        motionBlur.Dispose();
        depthOfField.Dispose();
        taa.Dispose();
        foreach (RenderTarget? t in work)
        {
            t?.Dispose();
        }
    }
}
