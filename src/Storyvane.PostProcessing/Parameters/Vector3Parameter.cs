using System.Numerics;

namespace Storyvane.PostProcessing;

/// <summary>A 3-vector; blended per component like a float.</summary>
public sealed class Vector3Parameter(Vector3 value) : ParameterOverride<Vector3>(value)
{
    public override bool IsInterpolable => true;

    protected override Vector3 Interpolate(Vector3 from, Vector3 to, float weight) =>
        weight >= 1f ? to : from + ((to - from) * weight);
}
