/*
 * Checks the parameter types that effect settings are built from, without any volume or layer.
 * BlendFrom moves a parameter towards another by a weight: numbers, colours and vectors are
 * interpolated, while flags, enums and textures are replaced. Blending takes bad numbers as they
 * come, and SanitizedValue is where range and default are applied on reading. Override and
 * ResetToDefault change the value and its override flag together.
 */
using System.Numerics;
using Storyvane.Engine.Rendering;
using Storyvane.PostProcessing;

namespace Storyvane.Tests.PostProcessing.Parameters;

public sealed class ParameterOverrideTests
{
    /// <summary>
    /// BlendFrom writes into the target, so each call needs a newly built one; a reused target
    /// would start from the last result.
    /// </summary>
    private static T Blend<T>(ParameterOverride<T> target, ParameterOverride<T> source, float weight)
    {
        target.BlendFrom(source, weight);
        return target.Value;
    }

    /// <summary>
    /// The result is from + (to - from) * weight: 4 towards -4 at 0.5 gives 4 - 8 * 0.5 = 0. At
    /// weight 1 the volume's value must be reached.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(4f, -4f, 0.5f, 0f)]
    [InlineData(1f, 3f, 1f, 3f)]
    [InlineData(0.1f, 0.7f, 1f, 0.7f)]
    public void Float_moves_towards_the_volume_value_by_the_weight(float from, float to, float weight, float expected) =>
        Assert.Equal(expected, Blend(new FloatParameter(from), new FloatParameter(to), weight), 5);

    /// <summary>
    /// 4 towards 32 at 0.5 is 4 + 28 * 0.5 = 18. The last row guards the extremes: the distance
    /// between the two ends does not fit in an int, and a float cannot hold int.MaxValue exactly,
    /// so plain int or float arithmetic would miss the expected value.
    /// </summary>
    [Theory]
    [InlineData(4, 32, 0.5f, 18)]
    [InlineData(10, 4, 0.25f, 8)]     // 8.5 rounds toward zero
    [InlineData(10, 11, 0.99f, 10)]   // 10.99 never reaches the volume's value before weight 1
    [InlineData(-10, -11, 0.5f, -10)] // -10.5 toward zero
    [InlineData(10, 11, 1f, 11)]
    [InlineData(int.MinValue, int.MaxValue, 1f, int.MaxValue)]
    public void Int_interpolates_then_rounds_toward_zero(int from, int to, float weight, int expected) =>
        Assert.Equal(expected, Blend(new IntParameter(from), new IntParameter(to), weight));

    [Fact]
    public void Colours_and_vectors_blend_per_component()
    {
        // Components blend independently, alpha or w included: in the last line w goes from 0
        // halfway to -1 and gives -0.5.
        Assert.Equal(new Vector4(0.75f, 0.25f, 0f, 1f), Blend(new ColorParameter(new Vector4(1f, 0f, 0f, 1f)), new ColorParameter(new Vector4(0f, 1f, 0f, 1f)), 0.25f));
        Assert.Equal(new Vector2(25f, 60f), Blend(new Vector2Parameter(new Vector2(50f, 95f)), new Vector2Parameter(new Vector2(0f, 25f)), 0.5f));
        Assert.Equal(new Vector3(75f, 25f, 0f), Blend(new Vector3Parameter(new Vector3(100f, 0f, 0f)), new Vector3Parameter(new Vector3(0f, 100f, 0f)), 0.25f));
        Assert.Equal(new Vector4(1f, 1f, 1.5f, -0.5f), Blend(new Vector4Parameter(new Vector4(1f, 1f, 1f, 0f)), new Vector4Parameter(new Vector4(1f, 1f, 2f, -1f)), 0.5f));
    }

    [Fact]
    public void Flags_enums_and_textures_take_the_volume_value_at_any_positive_weight()
    {
        var lut = new Texture("lut");
        Assert.True(Blend(new BoolParameter(false), new BoolParameter(true), 0.01f));
        Assert.Equal((Tonemapper)7, Blend(new EnumParameter<Tonemapper>(Tonemapper.None), new EnumParameter<Tonemapper>((Tonemapper)7), 0.01f));
        Assert.Same(lut, Blend(new TextureParameter(null), new TextureParameter(lut), 0.01f));
        // A null texture is a value like any other and replaces the one already there.
        Assert.Null(Blend(new TextureParameter(lut), new TextureParameter(null), 0.5f));
        // IsInterpolable tells the two groups apart: false for kinds that are replaced, true for
        // kinds that move by weight.
        Assert.False(new BoolParameter(false).IsInterpolable || new TextureParameter(null).IsInterpolable || new EnumParameter<KernelSize>(KernelSize.Small).IsInterpolable);
        Assert.True(new FloatParameter(0f).IsInterpolable && new IntParameter(0).IsInterpolable && new ColorParameter(default).IsInterpolable);
    }

    [Fact]
    public void Not_a_number_and_infinity_are_blended_as_given()
    {
        // Nothing is filtered here, so one bad volume value reaches the blended result and has to
        // be caught on reading.
        Assert.True(float.IsNaN(Blend(new FloatParameter(1f), new FloatParameter(float.NaN), 0.5f)));
        Assert.Equal(float.PositiveInfinity, Blend(new FloatParameter(1f), new FloatParameter(float.PositiveInfinity), 0.5f));
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0.2f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Sanitized_value_keeps_to_the_range_and_replaces_not_a_number_by_the_default(float stored, float expected)
    {
        // The arguments are default, minimum and maximum. Infinity is limited to the maximum of 1,
        // while NaN has no nearest end and becomes the default 0.2. Reading the sanitized value
        // leaves the stored one as it was.
        var parameter = new FloatParameter(0.2f, 0f, 1f) { Value = stored };
        Assert.Equal(expected, parameter.SanitizedValue);
        Assert.Equal(stored, parameter.Value);
    }

    [Fact]
    public void Sanitized_value_replaces_infinity_on_an_unbounded_side_by_the_default()
    {
        // Only a minimum is given, so there is no upper end to limit infinity to and the default 3
        // is used. The int has both ends, so 100 becomes 32.
        var intensity = new FloatParameter(3f, 0f) { Value = float.PositiveInfinity };
        Assert.Equal(3f, intensity.SanitizedValue);
        Assert.Equal(32, new IntParameter(10, 4, 32) { Value = 100 }.SanitizedValue);
    }

    [Fact]
    public void Override_sets_the_value_and_the_flag_and_reset_restores_both()
    {
        var parameter = new FloatParameter(7f);
        parameter.Override(2f);
        Assert.True(parameter.OverrideState);
        Assert.Equal(2f, parameter.Value);

        // The default is the value given to the constructor, so the reset returns to 7 and not to
        // zero.
        parameter.ResetToDefault();
        Assert.False(parameter.OverrideState);
        Assert.Equal(7f, parameter.Value);
    }
}
