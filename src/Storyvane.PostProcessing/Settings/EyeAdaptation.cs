namespace Storyvane.PostProcessing;

/// <summary>How auto exposure reaches its target: gradually at the adaptation speeds, or at once.</summary>
public enum EyeAdaptation
{
    Progressive = 0,
    Fixed = 1,
}
