namespace Storyvane.Story.Tweening;

/// <summary>A float tween: from <see cref="StartValue"/> to <see cref="EndValue"/> over <see cref="Duration"/> seconds.</summary>
/// <param name="StartValue">Value of the first step.</param>
/// <param name="EndValue">Value of the last step.</param>
/// <param name="Duration">Seconds of (scaled, unless <paramref name="IgnoreTimeScale"/>) frame time.</param>
/// <param name="OnStep">Writes each step's value.</param>
/// <param name="Easing">The curve of the way.</param>
/// <param name="IgnoreTimeScale">Advance with unscaled frame time.</param>
public readonly record struct FloatTweenSpec(
    float StartValue,
    float EndValue,
    float Duration,
    Action<float> OnStep,
    EasingType Easing = EasingType.Linear,
    bool IgnoreTimeScale = false);
