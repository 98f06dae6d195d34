namespace Storyvane.PostProcessing;

/// <summary>
/// An integer parameter. Blending interpolates in double precision and rounds toward zero, so a partial weight
/// never reaches past the volume's value: from 4 towards 32 at weight 0.5 gives 18, from 10 towards 4 at 0.25 gives 8.
/// </summary>
public sealed class IntParameter(int value, int min = int.MinValue, int max = int.MaxValue) : ParameterOverride<int>(value)
{
    public int Min { get; } = min;

    public int Max { get; } = max;

    public override bool IsInterpolable => true;

    /// <summary>The value kept to <see cref="Min"/>..<see cref="Max"/>; the stored value is unchanged.</summary>
    public int SanitizedValue => Math.Clamp(Value, Min, Max);

    protected override int Interpolate(int from, int to, float weight) =>
        weight >= 1f ? to : (int)Math.Truncate(from + (((double)to - from) * weight));
}
