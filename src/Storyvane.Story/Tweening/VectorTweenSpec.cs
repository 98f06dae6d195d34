using System.Numerics;

namespace Storyvane.Story.Tweening;

/// <summary>A tween of three floats; two-component values travel with z = 0.</summary>
public readonly record struct VectorTweenSpec(
    Vector3 StartValue,
    Vector3 EndValue,
    float Duration,
    Action<Vector3> OnStep,
    EasingType Easing = EasingType.Linear,
    bool IgnoreTimeScale = false);
