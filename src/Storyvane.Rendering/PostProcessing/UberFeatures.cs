namespace Storyvane.Rendering.PostProcessing;

/// <summary>
/// The code an uber pass variant contains; each flag is one <c>#define</c> of uber.fs (the same name in capitals
/// with underscores), in this bit order.
/// </summary>
[Flags]
public enum UberFeatures
{
    None = 0,

    /// <summary>Lens distortion of the scene coordinates.</summary>
    Distortion = 1 << 0,

    /// <summary>Chromatic aberration: three scene taps weighted by the spectrum.</summary>
    Aberration = 1 << 1,

    /// <summary>The bloom texture (bloom with its tint and lens dirt, already composited at quarter resolution).</summary>
    Bloom = 1 << 2,

    /// <summary>Lens distortion that reads beyond the scene (a pincushion or a scale under 1): what lies outside is black.</summary>
    DistortionEdge = 1 << 3,

    /// <summary>The masked vignette, read from its own mask texture.</summary>
    VignetteMask = 1 << 4,

    /// <summary>The classic vignette, computed per pixel.</summary>
    VignetteClassic = 1 << 5,

    /// <summary>Grading table indexed by the sRGB-encoded colour (an external look-up).</summary>
    LutDisplay = 1 << 6,

    /// <summary>Grading table indexed by the LogC encoding of scene light.</summary>
    LutLog = 1 << 7,

    /// <summary>Grain.</summary>
    Grain = 1 << 8,

    /// <summary>Coloured grain (grey otherwise).</summary>
    GrainColored = 1 << 9,

    /// <summary>Grains larger than 1.25 pixels: the four nearest noise cells blended smoothly.</summary>
    GrainSmooth = 1 << 10,

    /// <summary>Chromatic aberration's fast mode: two taps instead of three.</summary>
    AberrationFast = 1 << 11,

    /// <summary>The classic vignette at full roundness (exponent 2): its distance is a plain length, with no powers.</summary>
    VignetteRound = 1 << 12,

    /// <summary>The auto exposure multiplies the scene (read once per vertex from the adaptation state).</summary>
    Exposure = 1 << 13,

    /// <summary>The output's alpha holds the luma of the display colour, for fast approximate anti-aliasing.</summary>
    LumaInAlpha = 1 << 14,

    /// <summary>Grading table indexed by the fourth root of the linear colour (low range).</summary>
    LutRoot = 1 << 15,

    /// <summary>
    /// The masked vignette's keep factor is in the bloom texture's alpha: bloom runs and the mask is smooth enough to
    /// be taken at quarter resolution (<see cref="MaskResolution"/>).
    /// </summary>
    VignetteInBloom = 1 << 16,

    /// <summary>
    /// Chromatic aberration of three taps that each give one channel alone (red, green, blue: the built-in spectrum):
    /// one gather of that channel a tap, filtered in the shader, instead of a filtered read of all four.
    /// </summary>
    AberrationChannels = 1 << 17,

    /// <summary>The grading evaluated per pixel by its formulas (grading_exact.glsl) instead of read from a table.</summary>
    GradeExact = 1 << 18,

    /// <summary>The per-pixel grading's contrast is on.</summary>
    GradeContrast = 1 << 19,

    /// <summary>The per-pixel grading's hue shift is on.</summary>
    GradeHue = 1 << 20,

    /// <summary>The per-pixel grading mixes in the low-range look-up strip (read from the table texture).</summary>
    GradeStrip = 1 << 21,

    /// <summary>The per-pixel grading ends with the ACES curve.</summary>
    GradeAces = 1 << 22,

    /// <summary>The per-pixel grading ends with the neutral curve.</summary>
    GradeNeutral = 1 << 23,

    /// <summary>The per-pixel grading ends with the custom tone curve.</summary>
    GradeCustom = 1 << 24,

    /// <summary>The per-pixel grading's gamma is on (not 1 in every channel).</summary>
    GradeGamma = 1 << 25,

    /// <summary>The per-pixel grading's channel mixer is on (it mixes channels, or comes after a contrast).</summary>
    GradeMixer = 1 << 26,

    /// <summary>The per-pixel grading's lift and gain are on (a lift, or a negative gain).</summary>
    GradeLift = 1 << 27,
}
