using System.Numerics;

namespace Storyvane.PostProcessing;

/// <summary>A 2-vector; blended per component like a float.</summary>
public sealed class Vector2Parameter(Vector2 value) : ParameterOverride<Vector2>(value)
{
    public override bool IsInterpolable => true;

    protected override Vector2 Interpolate(Vector2 from, Vector2 to, float weight) =>
        weight >= 1f ? to : from + ((to - from) * weight);
}
