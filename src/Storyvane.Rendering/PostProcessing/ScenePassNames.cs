namespace Storyvane.Rendering.PostProcessing;

/// <summary>The names the pipeline times the passes of this round under (see <see cref="PostProcessPipeline.Timings"/>).</summary>
public static class ScenePassNames
{
    public const string Exposure = ScenePasses.ExposurePassName;
    public const string DepthOfField = ScenePasses.DepthOfFieldPassName;
    public const string MotionBlur = ScenePasses.MotionBlurPassName;
    public const string Taa = ScenePasses.TaaPassName;
    public const string Fxaa = EdgePasses.FxaaPassName;

    /// <summary>Morphological anti-aliasing (edges, weights and blending together).</summary>
    public const string Smaa = EdgePasses.SmaaPassName;
}
