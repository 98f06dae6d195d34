using System.Numerics;

namespace Storyvane.Story.Tweening;

/// <summary>A tween of three floats; two-component values travel with z = 0.</summary>
/// <remarks>
/// <see cref="OnEnd"/>, when given, writes the end value instead of <see cref="OnStep"/> wherever the run reaches it:
/// its last step, a completion asked of its token, or an instant completion. A value that carries more than the
/// three tweened floats uses it to put the rest of the request in place when the tween arrives.
/// </remarks>
public readonly record struct VectorTweenSpec(
    Vector3 StartValue,
    Vector3 EndValue,
    float Duration,
    Action<Vector3> OnStep,
    EasingType Easing = EasingType.Linear,
    bool IgnoreTimeScale = false,
    Action<Vector3>? OnEnd = null);
