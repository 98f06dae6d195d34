namespace Storyvane.Rendering.PostProcessing;

/// <summary>
/// Auto exposure of one frame: the mean log luminance between two fractions of the histogram, kept to
/// <paramref name="MinEv"/>..<paramref name="MaxEv"/>, gives the target; the exposure is
/// <paramref name="Key"/> / 2^(adapted EV).
/// </summary>
/// <param name="Low">Lower filtering bound, a fraction 0.01..0.99 of the picture's samples sorted by luminance.</param>
/// <param name="High">Upper filtering bound, at least <paramref name="Low"/>.</param>
/// <param name="MinEv">Darkest average adapted to, in EV (log2 of the luminance).</param>
/// <param name="MaxEv">Brightest average adapted to, in EV, at least <paramref name="MinEv"/>.</param>
/// <param name="Key">Exposure compensation: the luminance an average of <paramref name="MinEv"/>..<paramref name="MaxEv"/> is brought to.</param>
/// <param name="Progressive">Adapt gradually at the two speeds (false: jump to the target every frame).</param>
/// <param name="SpeedUp">Rate (1/s) of adapting towards a brighter picture.</param>
/// <param name="SpeedDown">Rate (1/s) of adapting towards a darker picture.</param>
public readonly record struct ExposureParameters(float Low, float High, float MinEv, float MaxEv, float Key, bool Progressive, float SpeedUp, float SpeedDown);
