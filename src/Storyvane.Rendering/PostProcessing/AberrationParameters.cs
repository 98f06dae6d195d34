namespace Storyvane.Rendering.PostProcessing;

/// <summary>Chromatic aberration inputs.</summary>
/// <param name="Amount">Offset scale: a pixel at offset d from the centre spreads its samples over d · |d|² · Amount (uv).</param>
/// <param name="SpectralLut">The fringe colours (sampled along its width), or null for the built-in red-green-blue one.</param>
public readonly record struct AberrationParameters(float Amount, bool FastMode, Storyvane.Engine.Rendering.Texture? SpectralLut);
