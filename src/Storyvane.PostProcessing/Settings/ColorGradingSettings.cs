using System.Numerics;

namespace Storyvane.PostProcessing;

/// <summary>
/// Colour grading: white balance, tone, channel mixer and trackballs, then tonemapping (high range), a low-range
/// look-up texture, or an external look-up texture alone.
/// </summary>
public sealed class ColorGradingSettings : PostProcessEffectSettings
{
    private static readonly Vector4 TrackballDefault = new(1f, 1f, 1f, 0f);

    public ColorGradingSettings()
        : base(PostProcessEffectKind.ColorGrading)
    {
        GradingMode = Add(new EnumParameter<GradingMode>(PostProcessing.GradingMode.HighDynamicRange));
        ExternalLut = Add(new TextureParameter(null));
        Tonemapper = Add(new EnumParameter<Tonemapper>(PostProcessing.Tonemapper.None));
        ToneCurveToeStrength = Add(new FloatParameter(0f, 0f, 1f));
        ToneCurveToeLength = Add(new FloatParameter(0.5f, 0f, 1f));
        ToneCurveShoulderStrength = Add(new FloatParameter(0f, 0f));
        ToneCurveShoulderLength = Add(new FloatParameter(0.5f, 0f));
        ToneCurveShoulderAngle = Add(new FloatParameter(0f, 0f, 1f));
        ToneCurveGamma = Add(new FloatParameter(1f, 0.001f));
        LdrLut = Add(new TextureParameter(null));
        LdrLutContribution = Add(new FloatParameter(1f, 0f, 1f));
        Temperature = Add(new FloatParameter(0f, -100f, 100f));
        Tint = Add(new FloatParameter(0f, -100f, 100f));
        ColorFilter = Add(new ColorParameter(Vector4.One));
        HueShift = Add(new FloatParameter(0f, -180f, 180f));
        Saturation = Add(new FloatParameter(0f, -100f, 100f));
        Contrast = Add(new FloatParameter(0f, -100f, 100f));
        PostExposure = Add(new FloatParameter(0f));
        MixerRedOutRedIn = Add(Mixer(100f));
        MixerRedOutGreenIn = Add(Mixer(0f));
        MixerRedOutBlueIn = Add(Mixer(0f));
        MixerGreenOutRedIn = Add(Mixer(0f));
        MixerGreenOutGreenIn = Add(Mixer(100f));
        MixerGreenOutBlueIn = Add(Mixer(0f));
        MixerBlueOutRedIn = Add(Mixer(0f));
        MixerBlueOutGreenIn = Add(Mixer(0f));
        MixerBlueOutBlueIn = Add(Mixer(100f));
        Lift = Add(new Vector4Parameter(TrackballDefault));
        Gamma = Add(new Vector4Parameter(TrackballDefault));
        Gain = Add(new Vector4Parameter(TrackballDefault));
    }

    /// <summary>Low range, high range or external look-up texture.</summary>
    public EnumParameter<GradingMode> GradingMode { get; }

    /// <summary>External mode: the 3D look-up texture (as a strip) that does all the grading, or none.</summary>
    public TextureParameter ExternalLut { get; }

    /// <summary>High range: the tonemapping operator.</summary>
    public EnumParameter<Tonemapper> Tonemapper { get; }

    /// <summary>Custom tone curve: toe strength, 0 to 1.</summary>
    public FloatParameter ToneCurveToeStrength { get; }

    /// <summary>Custom tone curve: toe length, 0 to 1.</summary>
    public FloatParameter ToneCurveToeLength { get; }

    /// <summary>Custom tone curve: shoulder strength, 0 and up.</summary>
    public FloatParameter ToneCurveShoulderStrength { get; }

    /// <summary>Custom tone curve: shoulder length, 0 and up (in F-stops).</summary>
    public FloatParameter ToneCurveShoulderLength { get; }

    /// <summary>Custom tone curve: shoulder angle, 0 to 1.</summary>
    public FloatParameter ToneCurveShoulderAngle { get; }

    /// <summary>Custom tone curve: gamma, above 0 (at least 0.001).</summary>
    public FloatParameter ToneCurveGamma { get; }

    /// <summary>Low range: a look-up texture applied after grading, or none.</summary>
    public TextureParameter LdrLut { get; }

    /// <summary>Low range: how much of <see cref="LdrLut"/> is applied, 0 to 1.</summary>
    public FloatParameter LdrLutContribution { get; }

    /// <summary>White balance towards blue (negative) or yellow (positive), -100 to 100.</summary>
    public FloatParameter Temperature { get; }

    /// <summary>White balance towards green (negative) or magenta (positive), -100 to 100.</summary>
    public FloatParameter Tint { get; }

    /// <summary>Colour multiplied into the picture, linear RGBA, channels 0 and up (high range may exceed 1).</summary>
    public ColorParameter ColorFilter { get; }

    /// <summary>Hue rotation in degrees, -180 to 180.</summary>
    public FloatParameter HueShift { get; }

    /// <summary>-100 (grey) to 100 (double).</summary>
    public FloatParameter Saturation { get; }

    /// <summary>-100 to 100.</summary>
    public FloatParameter Contrast { get; }

    /// <summary>High range: exposure applied after the scene is graded, in EV, any finite value.</summary>
    public FloatParameter PostExposure { get; }

    /// <summary>Channel mixer, red output from red input, -200 to 200 (percent).</summary>
    public FloatParameter MixerRedOutRedIn { get; }

    public FloatParameter MixerRedOutGreenIn { get; }

    public FloatParameter MixerRedOutBlueIn { get; }

    public FloatParameter MixerGreenOutRedIn { get; }

    public FloatParameter MixerGreenOutGreenIn { get; }

    public FloatParameter MixerGreenOutBlueIn { get; }

    public FloatParameter MixerBlueOutRedIn { get; }

    public FloatParameter MixerBlueOutGreenIn { get; }

    /// <summary>Channel mixer, blue output from blue input, -200 to 200 (percent).</summary>
    public FloatParameter MixerBlueOutBlueIn { get; }

    /// <summary>Shadows trackball: XYZ a colour (channels 0 and up), W an offset -1 to 1.</summary>
    public Vector4Parameter Lift { get; }

    /// <summary>Mid-tones trackball: XYZ a colour (channels 0 and up), W an offset -1 to 1.</summary>
    public Vector4Parameter Gamma { get; }

    /// <summary>Highlights trackball: XYZ a colour (channels 0 and up), W an offset -1 to 1.</summary>
    public Vector4Parameter Gain { get; }

    private static FloatParameter Mixer(float value) => new(value, -200f, 200f);
}
