using System.Numerics;

namespace Storyvane.Story.Tweening;

/// <summary>A colour tween (r, g, b, a as X, Y, Z, W), moving the channels <see cref="Mode"/> selects.</summary>
public readonly record struct ColorTweenSpec(
    Vector4 StartValue,
    Vector4 EndValue,
    float Duration,
    Action<Vector4> OnStep,
    ColorTweenMode Mode = ColorTweenMode.All,
    EasingType Easing = EasingType.Linear,
    bool IgnoreTimeScale = false);
