namespace Storyvane.Rendering.PostProcessing;

/// <summary>Grain inputs: amplitude, particle size in pixels, fading in bright areas, coloured or grey.</summary>
public readonly record struct GrainParameters(float Intensity, float Size, float LuminanceContribution, bool Colored);
