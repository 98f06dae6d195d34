/*
 * Turns a camera layer's post-processing settings into the parameter blocks of one
 * PostProcessFrame, where a null block means the effect is off. The overloads of Map are layered:
 * the one for a layer calls the one for blended settings and adds anti-aliasing, and that one
 * calls the one for individual settings and adds exposure, depth of field and motion blur. Each
 * effect has its own mapping method, which also drops settings that would have no visible result.
 * Only colour grading keeps state between calls: the last accepted look-up table of each slot, so
 * calls on one mapper influence each other there.
 */
using System.Numerics;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.Grading;
using EngineTexture = Storyvane.Engine.Rendering.Texture;

namespace Storyvane.Rendering.PostProcessing;

/// <summary>
/// The one place where settings objects become the pipeline's parameter blocks. Values are read, never written:
/// floats are kept to their parameter's range, not-a-number and infinite values fall back on the default, and
/// enumeration numbers without a name take the default mode.
/// </summary>
/// <remarks>
/// A look-up texture of the wrong shape for its mode is refused with one logged warning, and the last accepted
/// table of that slot stays in use.
/// </remarks>
public sealed class SettingsMapper(TextureLibrary textures)
{
    /// <summary>
    /// The table and the texture it came from are set and cleared together; the texture is the key
    /// that tells AcceptLdr whether a new look-up is needed.
    /// </summary>
    private LookupTable3D? acceptedLdr;
    private EngineTexture? acceptedLdrTexture;
    /// <summary>
    /// A second pair, separate from the first, so a table accepted with cubes allowed can't be
    /// handed out for the low-range slot.
    /// </summary>
    private LookupTable3D? acceptedExternal;
    private EngineTexture? acceptedExternalTexture;

    /// <summary>The blocks for a camera layer's blended settings (kinds no volume drives are off).</summary>
    public PostProcessFrame Map(BlendedSettings settings) => Map(
        settings.Bloom, settings.LensDistortion, settings.ChromaticAberration, settings.Vignette, settings.Grain, settings.ColorGrading)
        with
        {
            // These three are added here because the overload for individual settings takes no
            // parameters for them.
            Exposure = On(settings.AutoExposure) ? MapExposure(settings.AutoExposure) : null,
            DepthOfField = On(settings.DepthOfField) ? MapDepthOfField(settings.DepthOfField) : null,
            MotionBlur = On(settings.MotionBlur) ? MapMotionBlur(settings.MotionBlur) : null,
        };

    /// <summary>The blocks of a camera layer: its volumes' blended settings and its anti-aliasing.</summary>
    public PostProcessFrame Map(PostProcessLayer layer) => Map(layer.FinalSettings) with { Antialiasing = MapAntialiasing(layer) };

    /// <summary>The auto-exposure block (null when the settings are off).</summary>
    public static ExposureParameters? MapExposure(AutoExposureSettings? s)
    {
        if (!On(s))
        {
            return null;
        }

        // Filtering holds two percentages. Each falls back on its own, 50 for the low end and 95
        // for the high end, so one bad component doesn't discard the other.
        Vector2 filtering = s!.Filtering.Value;
        float low = float.IsFinite(filtering.X) ? Math.Clamp(filtering.X, 1f, 99f) : 50f;
        float high = float.IsFinite(filtering.Y) ? Math.Clamp(filtering.Y, 1f, 99f) : 95f;
        float minEv = s.MinLuminance.SanitizedValue;
        // The maximum is raised to the minimum when the two are crossed: a minimum of 2 with a
        // maximum of -1 gives 2 and 2, an empty but never inverted range.
        float maxEv = Math.Max(s.MaxLuminance.SanitizedValue, minEv);
        // Percentages become fractions, and the low one is held at or below the high one: a
        // filtering of (80, 60) gives 0.6 and 0.6. An EyeAdaptation value other than Fixed, even
        // an unnamed one, counts as adapting over time.
        return new ExposureParameters(
            Math.Min(low, high) / 100f,
            high / 100f,
            minEv,
            maxEv,
            Math.Min(s.KeyValue.SanitizedValue, 1000f),
            s.EyeAdaptation.Value != EyeAdaptation.Fixed,
            Math.Min(s.SpeedUp.SanitizedValue, 1000f),
            Math.Min(s.SpeedDown.SanitizedValue, 1000f));
    }

    /// <summary>The depth-of-field block (null when the settings are off).</summary>
    public static DepthOfFieldParameters? MapDepthOfField(DepthOfFieldSettings? s) => On(s)
        ? new DepthOfFieldParameters(
            Math.Min(s!.FocusDistance.SanitizedValue, 65504f),
            s.Aperture.SanitizedValue,
            s.FocalLength.SanitizedValue,
            DefinedValues<KernelSize>.Contains(s.KernelSize.Value) ? s.KernelSize.Value : KernelSize.Medium)
        : null;

    /// <summary>The motion-blur block (null when the settings are off or the shutter is closed).</summary>
    public static MotionBlurParameters? MapMotionBlur(MotionBlurSettings? s)
    {
        if (!On(s))
        {
            return null;
        }

        float angle = s!.ShutterAngle.SanitizedValue;
        // A zero angle returns null rather than a block with no blur, so ScenePasses skips the
        // pass and requests no velocity for it.
        return angle > 0f ? new MotionBlurParameters(angle, s.SampleCount.SanitizedValue) : null;
    }

    /// <summary>The anti-aliasing of <paramref name="layer"/>, its settings kept to their ranges.</summary>
    public static AntialiasingParameters MapAntialiasing(PostProcessLayer layer)
    {
        AntialiasingMode mode = DefinedValues<AntialiasingMode>.Contains(layer.Antialiasing) ? layer.Antialiasing : AntialiasingMode.None;
        TemporalAntialiasing t = layer.TemporalAntialiasing;
        SmaaQuality quality = layer.SubpixelMorphologicalAntialiasing.Quality;
        // These are plain properties without a SanitizedValue, so their ranges and fallbacks are
        // spelled out here. A block is returned even for mode None; readers must check the mode,
        // not just for null.
        return new AntialiasingParameters(
            mode,
            layer.FastApproximateAntialiasing.FastMode,
            layer.FastApproximateAntialiasing.KeepAlpha,
            DefinedValues<SmaaQuality>.Contains(quality) ? quality : SmaaQuality.High,
            Range(t.JitterSpread, 0.1f, 1f, 0.75f),
            Range(t.StationaryBlending, 0f, 0.99f, 0.95f),
            Range(t.MotionBlending, 0f, 0.99f, 0.85f),
            Range(t.Sharpness, 0f, 3f, 0.25f));
    }

    /// <summary>
    /// The finite test has to come first, because Math.Clamp passes not-a-number through and would
    /// turn infinity into a bound instead of the fallback.
    /// </summary>
    private static float Range(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;

    /// <summary>The blocks for individual settings; null or switched-off settings leave their effect off.</summary>
    public PostProcessFrame Map(
        BloomSettings? bloom = null,
        LensDistortionSettings? lens = null,
        ChromaticAberrationSettings? aberration = null,
        VignetteSettings? vignette = null,
        GrainSettings? grain = null,
        ColorGradingSettings? grading = null) => new(
            On(bloom) ? MapBloom(bloom!) : null,
            On(lens) ? MapLens(lens!) : null,
            On(aberration) ? MapAberration(aberration!) : null,
            On(vignette) ? MapVignette(vignette!) : null,
            On(grain) ? MapGrain(grain!) : null,
            On(grading) ? MapGrading(grading!) : null);

    /// <summary>
    /// The null test comes first, and callers rely on it when they use the null-forgiving operator
    /// after a true result.
    /// </summary>
    private static bool On(PostProcessEffectSettings? settings) => settings is not null && settings.Enabled.Value;

    private static BloomParameters? MapBloom(BloomSettings s)
    {
        float intensity = s.Intensity.SanitizedValue;
        // Intensity is an exponent in tenths, shifted so that 0 means no bloom: 10 gives 2^1 - 1 =
        // 1, 20 gives 3, and 100 gives 1023, which is capped at 1000.
        float gain = Math.Min(MathF.Pow(2f, intensity / 10f) - 1f, 1000f);
        // Written as a negated comparison so that not-a-number is also turned away; a test for
        // gain <= 0 would let it pass.
        if (!(gain > 0f))
        {
            return null;
        }

        float threshold = Math.Min(s.Threshold.SanitizedValue, 65504f);
        // The knee is a fraction of the threshold after its cap, so a threshold of 2 and a soft
        // knee of 0.5 give 1, and a zero threshold has no knee.
        float knee = threshold * s.SoftKnee.SanitizedValue;
        float diffusion = s.Diffusion.SanitizedValue;
        Vector4 color = Finite(s.Color.Value, s.Color.DefaultValue, 0f, 1000f);
        // Diffusion is mapped linearly, 1 to 0.3 and 10 to 0.95; a diffusion of 7 gives 0.3 + 0.65
        // * 6 / 9, about 0.73. The colour's alpha is dropped.
        return new BloomParameters(
            gain,
            threshold,
            knee,
            Math.Min(s.Clamp.SanitizedValue, 65504f),
            0.3f + (0.65f * (diffusion - 1f) / 9f),
            s.AnamorphicRatio.SanitizedValue,
            new Vector3(color.X, color.Y, color.Z),
            s.FastMode.Value,
            s.DirtTexture.Value,
            Math.Min(s.DirtIntensity.SanitizedValue, 1000f));
    }

    private static LensParameters? MapLens(LensDistortionSettings s)
    {
        float intensity = s.Intensity.SanitizedValue;
        float scale = s.Scale.SanitizedValue;
        // Both must be neutral to skip the effect, since a scale other than 1 still zooms the
        // picture when there is no distortion.
        if (intensity == 0f && scale == 1f)
        {
            return null;
        }

        float k = intensity / 100f;
        // The centre moves from an offset around the middle to texture coordinates: 0 becomes 0.5,
        // -1 becomes 0 and 1 becomes 1.
        var center = new Vector2(0.5f + (0.5f * s.CenterX.SanitizedValue), 0.5f + (0.5f * s.CenterY.SanitizedValue));
        // Scale is passed as its reciprocal, so 2 becomes 0.5. The strength is per axis: an
        // intensity of 50 with an IntensityX of 0.5 gives 0.25.
        return new LensParameters(center, 1f / scale, new Vector2(k * s.IntensityX.SanitizedValue, k * s.IntensityY.SanitizedValue));
    }

    private static AberrationParameters? MapAberration(ChromaticAberrationSettings s)
    {
        float intensity = s.Intensity.SanitizedValue;
        // The block carries a tenth of the setting, so full intensity 1 becomes 0.1.
        return intensity > 0f ? new AberrationParameters(intensity * 0.1f, s.FastMode.Value, s.SpectralLut.Value) : null;
    }

    private static VignetteParameters? MapVignette(VignetteSettings s)
    {
        VignetteMode mode = s.Mode.Value == VignetteMode.Masked ? VignetteMode.Masked : VignetteMode.Classic;
        Vector4 color = Finite(s.Color.Value, s.Color.DefaultValue, 0f, 1f);
        Vector2 center = s.Center.Value;
        center = new Vector2(
            float.IsFinite(center.X) ? Math.Clamp(center.X, 0f, 1f) : 0.5f,
            float.IsFinite(center.Y) ? Math.Clamp(center.Y, 0f, 1f) : 0.5f);
        float intensity = s.Intensity.SanitizedValue;
        float opacity = s.Opacity.SanitizedValue;
        // Each mode has its own reason to be off. Classic looks at intensity alone and ignores
        // opacity; Masked needs a mask and some opacity and ignores intensity.
        if (mode == VignetteMode.Classic ? intensity <= 0f : (s.Mask.Value is null || opacity <= 0f))
        {
            return null;
        }

        return new VignetteParameters(
            mode, new Vector3(color.X, color.Y, color.Z), center, intensity, s.Smoothness.SanitizedValue,
            s.Roundness.SanitizedValue, s.Rounded.Value, s.Mask.Value, opacity);
    }

    private static GrainParameters? MapGrain(GrainSettings s)
    {
        float intensity = s.Intensity.SanitizedValue;
        return intensity > 0f
            ? new GrainParameters(intensity, s.Size.SanitizedValue, s.LumContrib.SanitizedValue, s.Colored.Value)
            : null;
    }

    /// <summary>
    /// Unlike the other mappings this never returns null: enabled grading yields a block even when
    /// all its values are neutral. It is an instance method because it may update the accepted
    /// tables.
    /// </summary>
    private GradingParameters MapGrading(ColorGradingSettings s)
    {
        // The mode is settled first because the colour filter's limit and the choice of look-up
        // table below depend on it.
        GradingMode mode = s.GradingMode.Value switch
        {
            GradingMode.LowDynamicRange => GradingMode.LowDynamicRange,
            GradingMode.External => GradingMode.External,
            _ => GradingMode.HighDynamicRange,
        };
        Tonemapper tonemapper = DefinedValues<Tonemapper>.Contains(s.Tonemapper.Value) ? s.Tonemapper.Value : Tonemapper.None;
        Vector4 filter = Finite(s.ColorFilter.Value, s.ColorFilter.DefaultValue, 0f, mode == GradingMode.LowDynamicRange ? 1f : 1000f);
        // Only the slot of the current mode is consulted. The other slot keeps its accepted table,
        // which is used again if the mode switches back with the same texture.
        LookupTable3D? ldr = mode == GradingMode.LowDynamicRange ? AcceptLdr(s.LdrLut.Value) : null;
        LookupTable3D? external = mode == GradingMode.External ? AcceptExternal(s.ExternalLut.Value) : null;
        // Mixer values are percentages, so 100 becomes a weight of 1. The extra limits here come
        // on top of the settings' own sanitizing.
        return new GradingParameters(
            mode,
            tonemapper,
            s.ToneCurveToeStrength.SanitizedValue,
            s.ToneCurveToeLength.SanitizedValue,
            Math.Min(s.ToneCurveShoulderStrength.SanitizedValue, 20f),
            Math.Min(s.ToneCurveShoulderLength.SanitizedValue, 1f),
            s.ToneCurveShoulderAngle.SanitizedValue,
            Math.Min(s.ToneCurveGamma.SanitizedValue, 100f),
            s.Temperature.SanitizedValue,
            s.Tint.SanitizedValue,
            new Vector3(filter.X, filter.Y, filter.Z),
            s.HueShift.SanitizedValue,
            s.Saturation.SanitizedValue,
            s.Contrast.SanitizedValue,
            Math.Clamp(s.PostExposure.SanitizedValue, -20f, 20f),
            new Vector3(s.MixerRedOutRedIn.SanitizedValue, s.MixerRedOutGreenIn.SanitizedValue, s.MixerRedOutBlueIn.SanitizedValue) / 100f,
            new Vector3(s.MixerGreenOutRedIn.SanitizedValue, s.MixerGreenOutGreenIn.SanitizedValue, s.MixerGreenOutBlueIn.SanitizedValue) / 100f,
            new Vector3(s.MixerBlueOutRedIn.SanitizedValue, s.MixerBlueOutGreenIn.SanitizedValue, s.MixerBlueOutBlueIn.SanitizedValue) / 100f,
            Trackball(s.Lift.Value),
            Trackball(s.Gamma.Value),
            Trackball(s.Gain.Value),
            ldr,
            s.LdrLutContribution.SanitizedValue,
            external);
    }

    /// <summary>
    /// Clearing the texture also forgets the accepted table, so a texture refused afterwards yields
    /// null and not an old table.
    /// </summary>
    private LookupTable3D? AcceptLdr(EngineTexture? texture)
    {
        if (texture is null)
        {
            acceptedLdrTexture = null;
            acceptedLdr = null;
            return null;
        }

        // The accepted texture isn't looked up again. A refused one leaves both fields alone, so
        // it is tried again on the next call while the earlier table stays in use.
        if (texture != acceptedLdrTexture && textures.Table(texture, allowCube: false) is { } table)
        {
            acceptedLdrTexture = texture;
            acceptedLdr = table;
        }

        return acceptedLdr;
    }

    private LookupTable3D? AcceptExternal(EngineTexture? texture)
    {
        if (texture is null)
        {
            acceptedExternalTexture = null;
            acceptedExternal = null;
            return null;
        }

        // Works as AcceptLdr does, but with cube textures allowed.
        if (texture != acceptedExternalTexture && textures.Table(texture, allowCube: true) is { } table)
        {
            acceptedExternalTexture = texture;
            acceptedExternal = table;
        }

        // Null when no texture has been accepted since the slot was last cleared.
        return acceptedExternal;
    }

    /// <summary>
    /// The first three components fall back on 1 and the fourth on 0, each by itself; only the
    /// fourth may be negative.
    /// </summary>
    private static Vector4 Trackball(Vector4 v) => new(
        float.IsFinite(v.X) ? Math.Clamp(v.X, 0f, 10f) : 1f,
        float.IsFinite(v.Y) ? Math.Clamp(v.Y, 0f, 10f) : 1f,
        float.IsFinite(v.Z) ? Math.Clamp(v.Z, 0f, 10f) : 1f,
        float.IsFinite(v.W) ? Math.Clamp(v.W, -1f, 1f) : 0f);

    /// <summary>
    /// Works per component, so one bad channel doesn't reset the rest: with a range of 0 to 1,
    /// (NaN, 2, 0.5, 1) becomes (fallback.X, 1, 0.5, 1). The fallback itself isn't clamped.
    /// </summary>
    private static Vector4 Finite(Vector4 v, Vector4 fallback, float min, float max) => new(
        float.IsFinite(v.X) ? Math.Clamp(v.X, min, max) : fallback.X,
        float.IsFinite(v.Y) ? Math.Clamp(v.Y, min, max) : fallback.Y,
        float.IsFinite(v.Z) ? Math.Clamp(v.Z, min, max) : fallback.Z,
        float.IsFinite(v.W) ? Math.Clamp(v.W, min, max) : fallback.W);
}
