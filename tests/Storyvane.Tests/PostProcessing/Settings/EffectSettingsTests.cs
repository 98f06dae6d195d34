/*
 * Checks the settings classes of the effects: their defaults, the list of parameters each exposes,
 * the bulk override switch and cloning. Tests that hold for all kinds run over the
 * PostProcessEffectKind values and build the settings with Create, while the float defaults are
 * looked up by property name through reflection. Enabled is a parameter too but is kept out of
 * Parameters and treated apart, because it switches the whole effect. The defaults matter beyond
 * these classes, since a blend keeps them wherever no volume overrides.
 */
using System.Numerics;
using System.Reflection;
using Storyvane.Engine.Rendering;
using Storyvane.PostProcessing;

namespace Storyvane.Tests.PostProcessing.Settings;

public sealed class EffectSettingsTests
{
    /// <summary>
    /// Taken from the enum itself, so a kind added there is tested without a change here, and
    /// Create must be able to build it.
    /// </summary>
    public static TheoryData<PostProcessEffectKind> Kinds() => [.. Enum.GetValues<PostProcessEffectKind>()];

    /// <summary>
    /// The strings are property names used for reflection, so renaming a property breaks its row
    /// when the test runs and not when it compiles.
    /// </summary>
    public static TheoryData<PostProcessEffectKind, string, float> FloatDefaults() => new()
    {
        { PostProcessEffectKind.Bloom, "Intensity", 0f },
        { PostProcessEffectKind.Bloom, "Threshold", 1f },
        { PostProcessEffectKind.Bloom, "SoftKnee", 0.5f },
        { PostProcessEffectKind.Bloom, "Clamp", 65472f },
        { PostProcessEffectKind.Bloom, "Diffusion", 7f },
        { PostProcessEffectKind.Bloom, "DirtIntensity", 0f },
        { PostProcessEffectKind.AutoExposure, "KeyValue", 1f },
        { PostProcessEffectKind.AutoExposure, "SpeedUp", 2f },
        { PostProcessEffectKind.AutoExposure, "SpeedDown", 1f },
        { PostProcessEffectKind.ColorGrading, "ToneCurveToeLength", 0.5f },
        { PostProcessEffectKind.ColorGrading, "ToneCurveShoulderLength", 0.5f },
        { PostProcessEffectKind.ColorGrading, "ToneCurveGamma", 1f },
        { PostProcessEffectKind.ColorGrading, "LdrLutContribution", 1f },
        { PostProcessEffectKind.ColorGrading, "MixerRedOutRedIn", 100f },
        { PostProcessEffectKind.ColorGrading, "MixerRedOutGreenIn", 0f },
        { PostProcessEffectKind.ColorGrading, "MixerGreenOutGreenIn", 100f },
        { PostProcessEffectKind.ColorGrading, "MixerBlueOutBlueIn", 100f },
        { PostProcessEffectKind.DepthOfField, "FocusDistance", 10f },
        { PostProcessEffectKind.DepthOfField, "Aperture", 5.6f },
        { PostProcessEffectKind.DepthOfField, "FocalLength", 50f },
        { PostProcessEffectKind.Grain, "Size", 1f },
        { PostProcessEffectKind.Grain, "LumContrib", 0.8f },
        { PostProcessEffectKind.LensDistortion, "IntensityX", 1f },
        { PostProcessEffectKind.LensDistortion, "IntensityY", 1f },
        { PostProcessEffectKind.LensDistortion, "Scale", 1f },
        { PostProcessEffectKind.MotionBlur, "ShutterAngle", 270f },
        { PostProcessEffectKind.Vignette, "Smoothness", 0.2f },
        { PostProcessEffectKind.Vignette, "Roundness", 1f },
        { PostProcessEffectKind.Vignette, "Opacity", 1f },
    };

    /// <summary>
    /// Finds the public properties that hold a parameter, leaving out the switch. GetProperties
    /// promises no order, so they are sorted by metadata token, which here stands for the order of
    /// declaration.
    /// </summary>
    private static IEnumerable<PropertyInfo> ParameterProperties(PostProcessEffectSettings settings) =>
        settings.GetType().GetProperties().Where(p => typeof(ParameterOverride).IsAssignableFrom(p.PropertyType) && p.Name != "Enabled")
            .OrderBy(p => p.MetadataToken);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void New_settings_are_switched_on_with_every_override_off_and_list_every_parameter_but_the_switch(PostProcessEffectKind kind)
    {
        PostProcessEffectSettings settings = PostProcessEffectSettings.Create(kind);

        Assert.Equal(kind, settings.Kind);
        Assert.True(settings.Enabled.Value);
        Assert.False(settings.Enabled.OverrideState);
        Assert.True(settings.IsAlive);
        Assert.All(settings.Parameters, p => Assert.False(p.OverrideState));
        // The switch stays out of the list, so code that walks Parameters has to handle Enabled by
        // itself.
        Assert.DoesNotContain(settings.Enabled, settings.Parameters);
        // Compared in sequence: a parameter added to a class but not to its list fails, and so
        // does one listed out of the order of declaration.
        Assert.Equal(ParameterProperties(settings).Select(p => p.GetValue(settings)), settings.Parameters);
    }

    [Theory]
    [MemberData(nameof(FloatDefaults))]
    public void Float_parameters_start_at_the_stack_defaults(PostProcessEffectKind kind, string name, float expected)
    {
        PostProcessEffectSettings settings = PostProcessEffectSettings.Create(kind);
        // The cast makes a row fail if the property holds another kind of parameter, even one with
        // an equal number.
        var parameter = (FloatParameter)settings.GetType().GetProperty(name)!.GetValue(settings)!;
        Assert.Equal(expected, parameter.Value);
    }

    [Fact]
    public void Vector_enum_flag_and_texture_parameters_start_at_the_stack_defaults()
    {
        var bloom = new BloomSettings();
        Assert.Equal(Vector4.One, bloom.Color.Value);
        Assert.False(bloom.FastMode.Value);
        Assert.Null(bloom.DirtTexture.Value);

        var exposure = new AutoExposureSettings();
        Assert.Equal(new Vector2(50f, 95f), exposure.Filtering.Value);
        Assert.Equal(EyeAdaptation.Progressive, exposure.EyeAdaptation.Value);

        var grading = new ColorGradingSettings();
        Assert.Equal(GradingMode.HighDynamicRange, grading.GradingMode.Value);
        Assert.Equal(Tonemapper.None, grading.Tonemapper.Value);
        Assert.Equal(Vector4.One, grading.ColorFilter.Value);
        // Lift, gamma and gain start with w at 0, unlike the colour filter above, whose four
        // components are all 1.
        Assert.Equal(new Vector4(1f, 1f, 1f, 0f), grading.Lift.Value);
        Assert.Equal(new Vector4(1f, 1f, 1f, 0f), grading.Gamma.Value);
        Assert.Equal(new Vector4(1f, 1f, 1f, 0f), grading.Gain.Value);

        Assert.Equal(KernelSize.Medium, new DepthOfFieldSettings().KernelSize.Value);
        Assert.True(new GrainSettings().Colored.Value);
        Assert.Equal(10, new MotionBlurSettings().SampleCount.Value);

        var vignette = new VignetteSettings();
        Assert.Equal(VignetteMode.Classic, vignette.Mode.Value);
        Assert.Equal(new Vector4(0f, 0f, 0f, 1f), vignette.Color.Value);
        Assert.Equal(new Vector2(0.5f, 0.5f), vignette.Center.Value);
        Assert.False(vignette.Rounded.Value);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Set_all_overrides_leaves_the_switch_alone_unless_asked(PostProcessEffectKind kind)
    {
        PostProcessEffectSettings settings = PostProcessEffectSettings.Create(kind);

        // Without the second argument the switch is left out: the flags of all listed parameters
        // go on while that of Enabled stays off.
        settings.SetAllOverridesTo(true);
        Assert.All(settings.Parameters, p => Assert.True(p.OverrideState));
        Assert.False(settings.Enabled.OverrideState);
        Assert.True(settings.Enabled.Value);

        // Clears the flags first, so the next call has to set them itself and cannot pass on what
        // the first one left.
        settings.SetAllOverridesTo(false, excludeEnabled: false);
        Assert.All(settings.Parameters, p => Assert.False(p.OverrideState));

        settings.SetAllOverridesTo(true, excludeEnabled: false);
        Assert.True(settings.Enabled.OverrideState);
        // Only override flags are changed by these calls. The effect is still switched on, because
        // the value of Enabled was never touched.
        Assert.True(settings.Enabled.Value);
    }

    [Fact]
    public void Clone_is_deep_and_keeps_values_flags_and_the_switch()
    {
        var dirt = new Texture("dirt");
        var original = new BloomSettings();
        original.Intensity.Override(20f);
        original.DirtTexture.Override(dirt);
        // Set through Value, so its override flag stays off. The clone has to copy the value even
        // when nothing marks it as overridden.
        original.Enabled.Value = false;

        var copy = Assert.IsType<BloomSettings>(original.Clone());
        Assert.Equal(20f, copy.Intensity.Value);
        Assert.True(copy.Intensity.OverrideState);
        // The copy is deep down to the parameters but not beyond: both point to the same texture,
        // which is not duplicated.
        Assert.Same(dirt, copy.DirtTexture.Value);
        Assert.False(copy.Threshold.OverrideState);
        Assert.False(copy.Enabled.Value);

        // One value and one flag are changed, on different parameters, so sharing either between
        // the two objects would show in the original.
        copy.Intensity.Value = 3f;
        copy.Threshold.OverrideState = true;
        Assert.Equal(20f, original.Intensity.Value);
        Assert.False(original.Threshold.OverrideState);
        Assert.NotSame(original.Intensity, copy.Intensity);
    }

    [Fact]
    public void Enum_parameters_store_any_number()
    {
        var grading = new ColorGradingSettings();
        grading.Tonemapper.Value = (Tonemapper)7;
        // The number goes through Clone as well, so copying must not check it or put a named value
        // in its place.
        Assert.Equal(7, (int)((ColorGradingSettings)grading.Clone()).Tonemapper.Value);
    }
}
