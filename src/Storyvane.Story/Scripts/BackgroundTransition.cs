namespace Storyvane.Story.Scripts;

/// <summary>How <c>@background</c> changes the picture.</summary>
public enum BackgroundTransition
{
    /// <summary>At once.</summary>
    Cut,

    /// <summary>The new background shows through the old one over the duration (a cross-fade).</summary>
    Dissolve,

    /// <summary>The old background darkens to black over the first half, the new one brightens from black over the second.</summary>
    Fade,
}
