namespace Storyvane.Rendering.Shaders;

/// <summary>
/// Every shader program the renderer uses. The copy and sprite programs and the plain variant of each
/// post-processing file are compiled at start (so a broken file fails there); other variants on first use.
/// </summary>
public sealed class PipelineShaders : IDisposable
{
    /// <summary>The bloom_composite.fs defines, bit 0 first.</summary>
    public static IReadOnlyList<string> BloomCompositeDefines { get; } = ["DISTORTION", "DIRT", "DEEP", "MASK"];

    /// <summary>The uber.fs defines, bit 0 first (the order of <see cref="PostProcessing.UberFeatures"/>).</summary>
    public static IReadOnlyList<string> UberDefines { get; } =
        ["DISTORTION", "ABERRATION", "BLOOM", "DISTORTION_EDGE", "VIGNETTE_MASK", "VIGNETTE_CLASSIC", "LUT_DISPLAY", "LUT_LOG", "GRAIN", "GRAIN_COLORED", "GRAIN_SMOOTH", "ABERRATION_FAST", "VIGNETTE_ROUND", "EXPOSURE", "LUMA_IN_ALPHA", "LUT_ROOT", "VIGNETTE_IN_BLOOM", "ABERRATION_CHANNELS", "GRADE_EXACT", "GRADE_CONTRAST", "GRADE_HUE", "GRADE_STRIP", "GRADE_ACES", "GRADE_NEUTRAL", "GRADE_CUSTOM", "GRADE_GAMMA", "GRADE_MIXER", "GRADE_LIFT"];

    /// <summary>The fragment files of the programs, in load order.</summary>
    public static IReadOnlyList<string> Files { get; } =
        ["copy.fs", "sprite.fs", "bloom_prefilter.fs", "bloom_down.fs", "bloom_composite.fs", "bloom_lens.fs", "mask_light.fs", "uber.fs", "exposure_histogram.fs", "motion_tiles.fs", "motion_blur.fs", "dof_prefilter.fs", "dof_tiles.fs", "dof_bokeh.fs", "dof_composite.fs", "fxaa.fs", "taa.fs", "smaa_edges.fs", "smaa_weights.fs", "smaa_blend.fs"];

    private PipelineShaders(ShaderProgram copy, ShaderProgram sprite)
    {
        Copy = copy;
        Sprite = sprite;
    }

    public ShaderProgram Copy { get; }


    public ShaderProgram Sprite { get; }

    /// <summary>
    /// sprite.fs with VELOCITY (bit 0): also writes each sprite's motion to the third attachment (with its depth) and the fourth (alone); with CACHED (bit 1):
    /// takes each pixel's texel from a target of the sprite's texels at the picture's pixels instead of the texture.
    /// </summary>
    public ShaderVariants SpriteVariants { get; } = new("sprite.fs", ["VELOCITY", "CACHED"]);

    /// <summary>bloom_prefilter.fs; define EXPOSURE (bit 0) to apply the auto exposure.</summary>
    public ShaderVariants BloomPrefilter { get; } = new("bloom_prefilter.fs", ["EXPOSURE"], "EXPOSURE");

    /// <summary>bloom_down.fs; define SMOOTH (bit 0) for the wider kernel of the coarsest level.</summary>
    public ShaderVariants BloomDown { get; } = new("bloom_down.fs", ["SMOOTH"]);

    /// <summary>bloom_composite.fs with <see cref="BloomCompositeDefines"/>.</summary>
    public ShaderVariants BloomComposite { get; } = new("bloom_composite.fs", BloomCompositeDefines);

    /// <summary>bloom_lens.fs: the lens dirt (DIRT, bit 0) and a smooth mask's light (MASK, bit 1) at the bloom composite's size.</summary>
    public ShaderVariants BloomLens { get; } = new("bloom_lens.fs", ["DIRT", "MASK"]);

    /// <summary>mask_light.fs: a vignette mask's light factor baked at the output's size (no defines).</summary>
    public ShaderVariants MaskLight { get; } = new("mask_light.fs", []);

    /// <summary>uber.fs with <see cref="UberDefines"/>, keyed by <see cref="PostProcessing.UberFeatures"/>.</summary>
    public ShaderVariants Uber { get; } = new("uber.fs", UberDefines, "EXPOSURE");

    /// <summary>exposure_histogram.fs: the auto-exposure histogram, average and adaptation (no defines).</summary>
    public ShaderVariants ExposureHistogram { get; } = new("exposure_histogram.fs", []);

    /// <summary>motion_tiles.fs: the tile maximum of the blur and the box of what moves in each tile (no defines).</summary>
    public ShaderVariants MotionTiles { get; } = new("motion_tiles.fs", []);

    /// <summary>motion_blur.fs: the motion blur reconstruction (no defines), drawn tile by tile through tiles.vs, which takes the neighbour maximum.</summary>
    public ShaderVariants MotionBlur { get; } = new("motion_blur.fs", [], vertexFile: "tiles.vs");

    /// <summary>dof_prefilter.fs: depth of field, colour and circle of confusion at half resolution (no defines).</summary>
    public ShaderVariants DofPrefilter { get; } = new("dof_prefilter.fs", []);

    /// <summary>dof_tiles.fs: depth of field, the largest near-field circle of confusion around each tile and its neighbours; ROWS (bit 0): the row maxima first, beside the prefilter's picture.</summary>
    public ShaderVariants DofTiles { get; } = new("dof_tiles.fs", ["ROWS"]);

    /// <summary>dof_bokeh.fs; the kernel size's number in bits 0 (SIZE_1) and 1 (SIZE_2) picks the tap count.</summary>
    public ShaderVariants DofBokeh { get; } = new("dof_bokeh.fs", ["SIZE_1", "SIZE_2"]);

    /// <summary>dof_composite.fs: depth of field, the full-resolution composite (no defines).</summary>
    public ShaderVariants DofComposite { get; } = new("dof_composite.fs", []);

    /// <summary>
    /// fxaa.fs; FAST (bit 0): fewer search steps; KEEP_ALPHA (bit 1): luma from the colour, alpha kept; MARK (bit 2):
    /// the first pass, which writes only the pixels off an edge.
    /// </summary>
    public ShaderVariants Fxaa { get; } = new("fxaa.fs", ["FAST", "KEEP_ALPHA", "MARK"]);

    /// <summary>smaa_edges.fs: morphological anti-aliasing, luma edges (no defines).</summary>
    public ShaderVariants SmaaEdges { get; } = new("smaa_edges.fs", []);

    /// <summary>smaa_weights.fs: morphological anti-aliasing, blending weights from the area table (no defines).</summary>
    public ShaderVariants SmaaWeights { get; } = new("smaa_weights.fs", []);

    /// <summary>smaa_blend.fs: morphological anti-aliasing, neighbourhood blending (no defines).</summary>
    public ShaderVariants SmaaBlend { get; } = new("smaa_blend.fs", []);

    /// <summary>taa.fs: temporal anti-aliasing; STILL (bit 0): for pixels whose velocity is zero, which it does not read.</summary>
    public ShaderVariants Taa { get; } = new("taa.fs", ["STILL"]);

    /// <summary>The variant sets of the post-processing files, in load order.</summary>
    public IEnumerable<ShaderVariants> PostProcessing =>
        [BloomPrefilter, BloomDown, BloomComposite, BloomLens, MaskLight, Uber, ExposureHistogram, MotionTiles, MotionBlur, DofPrefilter, DofTiles, DofBokeh, DofComposite, Fxaa, SmaaEdges, SmaaWeights, SmaaBlend, Taa];

    /// <summary>Compiles the programs and the plain variants; the first failure throws with the file and line.</summary>
    /// <exception cref="ShaderCompileException">A shader did not build.</exception>
    public static PipelineShaders Load()
    {
        ShaderProgram copy = ShaderProgram.Load("copy.fs");
        ShaderProgram? sprite = null;
        PipelineShaders? shaders = null;
        try
        {
            sprite = ShaderProgram.Load("sprite.fs");
            shaders = new PipelineShaders(copy, sprite);
            foreach (ShaderVariants variants in shaders.PostProcessing)
            {
                variants.Get(0);
            }

            return shaders;
        }
        catch
        {
            if (shaders is not null)
            {
                shaders.Dispose();
            }
            else
            {
                copy.Dispose();
                sprite?.Dispose();
            }

            throw;
        }
    }

    public void Dispose()
    {
        Copy.Dispose();
        Sprite.Dispose();
        SpriteVariants.Dispose();
        foreach (ShaderVariants variants in PostProcessing)
        {
            variants.Dispose();
        }
    }
}
