using System.Numerics;

namespace Storyvane.PostProcessing;

/// <summary>A 4-vector; blended per component like a float.</summary>
public sealed class Vector4Parameter(Vector4 value) : ParameterOverride<Vector4>(value)
{
    public override bool IsInterpolable => true;

    protected override Vector4 Interpolate(Vector4 from, Vector4 to, float weight) =>
        weight >= 1f ? to : from + ((to - from) * weight);
}
