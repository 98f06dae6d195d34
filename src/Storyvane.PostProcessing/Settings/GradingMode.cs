namespace Storyvane.PostProcessing;

/// <summary>Colour-grading pipeline: low-range look-up, high-range grading with tonemapping, or an external look-up texture.</summary>
public enum GradingMode
{
    LowDynamicRange = 0,
    HighDynamicRange = 1,
    External = 2,
}
