using Storyvane.Rendering.Grading;
using EngineTexture = Storyvane.Engine.Rendering.Texture;

namespace Storyvane.Rendering.Content;

/// <summary>Textures made in code: defaults, previews and test patterns (RGBA8, rows from the top).</summary>
public static class GeneratedTextures
{
    /// <summary>A solid colour.</summary>
    public static EngineTexture Solid(string name, int width, int height, byte r, byte g, byte b, byte a = 255) =>
        Make(name, width, height, (_, _) => (r, g, b, a));

    /// <summary>A horizontal grey ramp from black (left) to white (right).</summary>
    public static EngineTexture Ramp(string name, int width, int height) =>
        Make(name, width, height, (x, _) =>
        {
            byte v = (byte)Math.Round(255.0 * x / Math.Max(1, width - 1));
            return (v, v, v, 255);
        });

    /// <summary>White lines every <paramref name="spacing"/> pixels on dark grey.</summary>
    public static EngineTexture Grid(string name, int width, int height, int spacing, int thickness = 2) =>
        Make(name, width, height, (x, y) =>
        {
            bool line = (x % spacing) < thickness || (y % spacing) < thickness;
            byte v = line ? (byte)255 : (byte)40;
            return (v, v, v, 255);
        });

    /// <summary>A radial mask: white in the middle fading to black at the corners.</summary>
    public static EngineTexture RadialMask(string name, int width, int height) =>
        Make(name, width, height, (x, y) =>
        {
            double dx = ((x + 0.5) / width) - 0.5, dy = ((y + 0.5) / height) - 0.5;
            double r = Math.Sqrt((dx * dx) + (dy * dy)) / Math.Sqrt(0.5);
            byte v = (byte)Math.Round(255 * Math.Clamp(1.4 - (1.6 * r), 0, 1));
            return (v, v, v, 255);
        });

    /// <summary>A mask white on the left half and black on the right half.</summary>
    public static EngineTexture HalfMask(string name, int width, int height) =>
        Make(name, width, height, (x, _) => x < width / 2 ? ((byte)255, (byte)255, (byte)255, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)255));

    /// <summary>The identity strip look-up of <paramref name="size"/> (width size², height size).</summary>
    public static EngineTexture IdentityStrip(string name, int size) =>
        new(name) { Width = size * size, Height = size, Pixels = LookupTable3D.IdentityStrip(size) };

    /// <summary>A soft lens-dirt pattern of blotches.</summary>
    public static EngineTexture Dirt(string name, int width, int height)
    {
        var random = new Random(7);
        var spots = Enumerable.Range(0, 24).Select(_ => (X: random.NextDouble() * width, Y: random.NextDouble() * height, R: 20 + (random.NextDouble() * 90), A: 0.3 + (random.NextDouble() * 0.7))).ToArray();
        return Make(name, width, height, (x, y) =>
        {
            double v = 0.05;
            foreach ((double sx, double sy, double sr, double sa) in spots)
            {
                double d = Math.Sqrt(((x - sx) * (x - sx)) + ((y - sy) * (y - sy))) / sr;
                v += sa * Math.Max(0, 1 - (d * d));
            }

            byte b = (byte)Math.Round(255 * Math.Clamp(v, 0, 1));
            return (b, b, b, 255);
        });
    }

    /// <summary>A night-sky style backdrop: a blue-to-orange vertical gradient with a few coloured bands.</summary>
    public static EngineTexture Backdrop(string name, int width, int height) =>
        Make(name, width, height, (x, y) =>
        {
            double t = (double)y / Math.Max(1, height - 1);
            double band = 0.5 + (0.5 * Math.Sin(x * 0.02));
            byte r = (byte)Math.Round(255 * Math.Clamp((0.15 + (0.6 * t)) * (0.8 + (0.2 * band)), 0, 1));
            byte g = (byte)Math.Round(255 * Math.Clamp(0.12 + (0.35 * t), 0, 1));
            byte b = (byte)Math.Round(255 * Math.Clamp(0.45 - (0.3 * t) + (0.1 * band), 0, 1));
            return (r, g, b, 255);
        });

    private static EngineTexture Make(string name, int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                (byte r, byte g, byte b, byte a) = pixel(x, y);
                int p = ((y * width) + x) * 4;
                pixels[p] = r;
                pixels[p + 1] = g;
                pixels[p + 2] = b;
                pixels[p + 3] = a;
            }
        }

        return new EngineTexture(name) { Width = width, Height = height, Pixels = pixels };
    }
}
