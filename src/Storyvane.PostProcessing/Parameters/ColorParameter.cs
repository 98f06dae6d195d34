using System.Numerics;

namespace Storyvane.PostProcessing;

/// <summary>A linear RGBA colour (X r, Y g, Z b, W a); blended per channel like a float.</summary>
public sealed class ColorParameter(Vector4 value) : ParameterOverride<Vector4>(value)
{
    public override bool IsInterpolable => true;

    protected override Vector4 Interpolate(Vector4 from, Vector4 to, float weight) =>
        weight >= 1f ? to : from + ((to - from) * weight);
}
