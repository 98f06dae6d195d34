using Storyvane.PostProcessing;

namespace Storyvane.Rendering.PostProcessing;

/// <summary>
/// Depth of field of one frame, a thin lens on a 35 mm film frame (24 mm high) whose height is the picture's height.
/// Depths and the focus distance are in scene units, taken as metres.
/// </summary>
/// <param name="FocusDistance">Distance of the plane in focus, metres.</param>
/// <param name="Aperture">f-number.</param>
/// <param name="FocalLength">Focal length, millimetres.</param>
/// <param name="Kernel">Largest blur and tap count.</param>
public readonly record struct DepthOfFieldParameters(float FocusDistance, float Aperture, float FocalLength, KernelSize Kernel);
