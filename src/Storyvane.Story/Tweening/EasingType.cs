namespace Storyvane.Story.Tweening;

/// <summary>How a tween's fraction of elapsed time maps to its fraction of the way.</summary>
public enum EasingType
{
    Linear = 0,
    SmoothStep = 1,
    EaseInQuad = 2,
    EaseOutQuad = 3,
}
