namespace Storyvane.PostProcessing;

/// <summary>Vignette shape source: computed from centre, intensity, smoothness and roundness, or read from a mask texture.</summary>
public enum VignetteMode
{
    Classic = 0,
    Masked = 1,
}
