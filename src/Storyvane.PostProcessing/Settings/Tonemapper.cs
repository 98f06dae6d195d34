namespace Storyvane.PostProcessing;

/// <summary>Tonemapping operator of high-range colour grading; <see cref="Custom"/> uses the tone-curve parameters.</summary>
public enum Tonemapper
{
    None = 0,
    Neutral = 1,
    ACES = 2,
    Custom = 3,
}
