namespace Storyvane.PostProcessing;

/// <summary>A float parameter, blended linearly. <see cref="Min"/> and <see cref="Max"/> give the range a renderer keeps it to.</summary>
public sealed class FloatParameter(float value, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    : ParameterOverride<float>(value)
{
    /// <summary>Lowest value the effect is defined for (negative infinity: no lower bound).</summary>
    public float Min { get; } = min;

    /// <summary>Highest value the effect is defined for (positive infinity: no upper bound).</summary>
    public float Max { get; } = max;

    public override bool IsInterpolable => true;

    /// <summary>
    /// The value kept to <see cref="Min"/>..<see cref="Max"/>; a value that is not a number gives the default, and an
    /// infinite value on an unbounded side gives the default too. The stored value is unchanged.
    /// </summary>
    public float SanitizedValue
    {
        get
        {
            float v = Value;
            if (float.IsNaN(v) || (float.IsPositiveInfinity(v) && float.IsPositiveInfinity(Max))
                || (float.IsNegativeInfinity(v) && float.IsNegativeInfinity(Min)))
            {
                return DefaultValue;
            }

            return Math.Clamp(v, Min, Max);
        }
    }

    /// <remarks>final + (v - final) * w; at weight 1 the volume's value exactly.</remarks>
    protected override float Interpolate(float from, float to, float weight) =>
        weight >= 1f ? to : from + ((to - from) * weight);
}
