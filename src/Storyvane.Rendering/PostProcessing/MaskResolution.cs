using Storyvane.Rendering.Content;
using Storyvane.Rendering.Grading;

namespace Storyvane.Rendering.PostProcessing;

/// <summary>
/// Decides whether a vignette mask may be taken at the bloom's quarter resolution (then read back with the bloom,
/// one texture read fewer at full resolution) without the picture changing by more than <see cref="Tolerance"/>.
/// </summary>
/// <remarks>
/// The mask is stretched over the output and read bilinearly, so its picture is piecewise bilinear between its
/// texels; read at quarter resolution and stretched again, it differs from the full-resolution read by at most a
/// quarter of the 4-pixel spacing times each jump of its slope, summed over both axes. The jumps are the mask's
/// second differences, taken on its luminance re-encoded for display (what a white picture behind it shows), per
/// output pixel. Masks larger than the output are never taken at quarter resolution (their mip levels would
/// differ).
/// </remarks>
public static class MaskResolution
{
    /// <summary>The largest change, in 8-bit levels, that taking the mask at quarter resolution may make.</summary>
    public const float Tolerance = 1.5f;

    /// <summary>True when <paramref name="mask"/> over a picture of the given size may be taken at quarter resolution.</summary>
    public static bool FitsQuarterResolution(CpuImage mask, int outputWidth, int outputHeight)
    {
        ArgumentNullException.ThrowIfNull(mask);
        float sx = (float)mask.Width / outputWidth, sy = (float)mask.Height / outputHeight;
        if (sx > 1f || sy > 1f)
        {
            return false;
        }

        var levels = new float[mask.Width * mask.Height];
        for (int i = 0; i < levels.Length; i++)
        {
            int p = i * 4;
            float linear = (ColorMath.Luma.X * ColorMath.SrgbToLinear(mask.Rgba[p] / 255f))
                + (ColorMath.Luma.Y * ColorMath.SrgbToLinear(mask.Rgba[p + 1] / 255f))
                + (ColorMath.Luma.Z * ColorMath.SrgbToLinear(mask.Rgba[p + 2] / 255f));
            levels[i] = 255f * ColorMath.LinearToSrgb(linear);
        }

        float worstX = 0f, worstY = 0f;
        for (int y = 0; y < mask.Height; y++)
        {
            for (int x = 0; x < mask.Width; x++)
            {
                float here = levels[(y * mask.Width) + x];
                if (x > 0 && x < mask.Width - 1)
                {
                    worstX = MathF.Max(worstX, MathF.Abs(levels[(y * mask.Width) + x - 1] - (2f * here) + levels[(y * mask.Width) + x + 1]));
                }

                if (y > 0 && y < mask.Height - 1)
                {
                    worstY = MathF.Max(worstY, MathF.Abs(levels[((y - 1) * mask.Width) + x] - (2f * here) + levels[((y + 1) * mask.Width) + x]));
                }
            }
        }

        // A slope jump of d levels per texel is d * s levels per output pixel; a quarter of the 4-pixel spacing times it.
        return (worstX * sx) + (worstY * sy) <= Tolerance;
    }
}
