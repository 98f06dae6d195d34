namespace Storyvane.Story.Tweening;

/// <summary>The easing curves; each maps 0 to 0 and 1 to 1.</summary>
public static class Easing
{
    public static float Apply(EasingType type, float t) => type switch
    {
        EasingType.SmoothStep => t * t * (3f - (2f * t)),
        EasingType.EaseInQuad => t * t,
        EasingType.EaseOutQuad => t * (2f - t),
        _ => t,
    };
}
