namespace Storyvane.Story.Tweening;

/// <summary>Which channels a colour tween moves; the others keep the start value.</summary>
public enum ColorTweenMode
{
    All = 0,
    RGB = 1,
    Alpha = 2,
}
