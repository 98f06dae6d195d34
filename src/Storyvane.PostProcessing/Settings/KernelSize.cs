namespace Storyvane.PostProcessing;

/// <summary>Depth-of-field blur kernel size (the largest blur radius).</summary>
public enum KernelSize
{
    Small = 0,
    Medium = 1,
    Large = 2,
    VeryLarge = 3,
}
