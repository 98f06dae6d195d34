using System.Numerics;

namespace Storyvane.Rendering.Tests;

/// <summary>An RGBA8 picture read back from the renderer, rows from the top.</summary>
public sealed record Picture(byte[] Rgba, int Width, int Height)
{
    /// <summary>The linear light of an 8-bit sRGB level (the standard's decoding).</summary>
    public static double Linear(double level)
    {
        double c = level / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }

    /// <summary>The pixel at (x, y) from the top left, channels 0..255.</summary>
    public Vector3 At(int x, int y)
    {
        int p = ((y * Width) + x) * 4;
        return new Vector3(Rgba[p], Rgba[p + 1], Rgba[p + 2]);
    }

    /// <summary>The alpha of the pixel at (x, y), 0..255.</summary>
    public int AlphaAt(int x, int y) => Rgba[(((y * Width) + x) * 4) + 3];

    /// <summary>Mean colour of a rectangle.</summary>
    public Vector3 Mean(int x, int y, int w, int h)
    {
        Vector3 sum = Vector3.Zero;
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                sum += At(i, j);
            }
        }

        return sum / (w * h);
    }

    /// <summary>Standard deviation of the green channel over a rectangle.</summary>
    public double Deviation(int x, int y, int w, int h)
    {
        double mean = Mean(x, y, w, h).Y, sum = 0;
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                double d = At(i, j).Y - mean;
                sum += d * d;
            }
        }

        return Math.Sqrt(sum / (w * h));
    }

    /// <summary>Largest per-channel difference to another picture of the same size.</summary>
    public int MaxDifference(Picture other)
    {
        int max = 0;
        for (int i = 0; i < Rgba.Length; i++)
        {
            if (i % 4 != 3)
            {
                max = Math.Max(max, Math.Abs(Rgba[i] - other.Rgba[i]));
            }
        }

        return max;
    }
}
