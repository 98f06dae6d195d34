using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Storyvane.Rendering.Grading;

/// <summary>
/// A 3D colour look-up table on the CPU: <see cref="Size"/>³ RGB entries, red fastest, then green, then blue,
/// sampled trilinearly over the input domain.
/// </summary>
public sealed class LookupTable3D
{
    private readonly Vector3[] entries;

    public LookupTable3D(int size, Vector3[] entries, Vector3? domainMin = null, Vector3? domainMax = null)
    {
        if (size < 2 || entries.Length != size * size * size)
        {
            throw new ArgumentException($"A look-up table of size {size} needs {size * size * size} entries, got {entries.Length}.", nameof(entries));
        }

        Size = size;
        this.entries = entries;
        DomainMin = domainMin ?? Vector3.Zero;
        DomainMax = domainMax ?? Vector3.One;
    }

    public int Size { get; }

    public Vector3 DomainMin { get; }

    public Vector3 DomainMax { get; }

    /// <summary>The entry at integer coordinates.</summary>
    public Vector3 this[int r, int g, int b] => entries[r + (Size * (g + (Size * b)))];

    /// <summary>The table at <paramref name="c"/>, clamped to the domain, trilinearly interpolated.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 Sample(Vector3 c)
    {
        Vector3 t = Vector3.Clamp((c - DomainMin) / (DomainMax - DomainMin), Vector3.Zero, Vector3.One) * (Size - 1);
        int r = Math.Min((int)t.X, Size - 2), g = Math.Min((int)t.Y, Size - 2), b = Math.Min((int)t.Z, Size - 2);
        float fr = t.X - r, fg = t.Y - g, fb = t.Z - b;
        Vector3 c00 = Vector3.Lerp(this[r, g, b], this[r + 1, g, b], fr);
        Vector3 c10 = Vector3.Lerp(this[r, g + 1, b], this[r + 1, g + 1, b], fr);
        Vector3 c01 = Vector3.Lerp(this[r, g, b + 1], this[r + 1, g, b + 1], fr);
        Vector3 c11 = Vector3.Lerp(this[r, g + 1, b + 1], this[r + 1, g + 1, b + 1], fr);
        return Vector3.Lerp(Vector3.Lerp(c00, c10, fg), Vector3.Lerp(c01, c11, fg), fb);
    }

    /// <summary>
    /// A table from a strip image: <c>size</c> square slices side by side (width size², height size), blue choosing
    /// the slice from left to right, red growing to the right within a slice and green downwards from the top row.
    /// </summary>
    /// <returns>Null when the image is not of that shape.</returns>
    public static LookupTable3D? FromStrip(byte[] rgba, int width, int height)
    {
        int size = height;
        if (size < 2 || width != size * size || rgba.Length < width * height * 4)
        {
            return null;
        }

        var entries = new Vector3[size * size * size];
        for (int b = 0; b < size; b++)
        {
            for (int g = 0; g < size; g++)
            {
                for (int r = 0; r < size; r++)
                {
                    int p = ((g * width) + (b * size) + r) * 4;
                    entries[r + (size * (g + (size * b)))] = new Vector3(rgba[p], rgba[p + 1], rgba[p + 2]) / 255f;
                }
            }
        }

        return new LookupTable3D(size, entries);
    }

    /// <summary>The identity strip image of <paramref name="size"/> (RGBA8, rows from the top).</summary>
    public static byte[] IdentityStrip(int size)
    {
        int width = size * size;
        var pixels = new byte[width * size * 4];
        for (int g = 0; g < size; g++)
        {
            for (int x = 0; x < width; x++)
            {
                int b = x / size, r = x % size;
                int p = ((g * width) + x) * 4;
                pixels[p] = (byte)Math.Round(r * 255.0 / (size - 1));
                pixels[p + 1] = (byte)Math.Round(g * 255.0 / (size - 1));
                pixels[p + 2] = (byte)Math.Round(b * 255.0 / (size - 1));
                pixels[p + 3] = 255;
            }
        }

        return pixels;
    }

    /// <summary>
    /// Parses a <c>.cube</c> text file: optional TITLE, <c>LUT_3D_SIZE n</c>, optional DOMAIN_MIN/DOMAIN_MAX or
    /// <c>LUT_3D_INPUT_RANGE min max</c> (the input range of every channel), then n³ lines of three numbers, red
    /// fastest. Lines starting with # are comments.
    /// </summary>
    /// <exception cref="FormatException">The text is not such a file; the message names the source and line.</exception>
    public static LookupTable3D ParseCube(string text, string sourceName)
    {
        int size = 0;
        Vector3 min = Vector3.Zero, max = Vector3.One;
        var values = new List<Vector3>();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            string where = $"{sourceName}:{i + 1}";
            switch (parts[0])
            {
                case "TITLE":
                    continue;
                case "LUT_1D_SIZE":
                    throw new FormatException($"{where}: 1D look-up tables are not supported, a 3D table (LUT_3D_SIZE) is needed.");
                case "LUT_3D_SIZE":
                    if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out size) || size < 2 || size > 256)
                    {
                        throw new FormatException($"{where}: LUT_3D_SIZE must be a whole number from 2 to 256.");
                    }

                    continue;
                case "DOMAIN_MIN":
                    min = ParseTriple(parts, 1, where);
                    continue;
                case "DOMAIN_MAX":
                    max = ParseTriple(parts, 1, where);
                    continue;
                case "LUT_3D_INPUT_RANGE":
                    // One input range for all three channels: the same as DOMAIN_MIN and DOMAIN_MAX with equal parts.
                    (float low, float high) = ParsePair(parts, where);
                    min = new Vector3(low);
                    max = new Vector3(high);
                    continue;
                default:
                    if (char.IsLetter(parts[0][0]))
                    {
                        continue; // other keywords (e.g. LUT_IN_VIDEO_RANGE) do not change the table
                    }

                    values.Add(ParseTriple(parts, 0, where));
                    break;
            }
        }

        if (size == 0)
        {
            throw new FormatException($"{sourceName}: no LUT_3D_SIZE line.");
        }

        if (values.Count != size * size * size)
        {
            throw new FormatException($"{sourceName}: LUT_3D_SIZE {size} needs {size * size * size} entries, found {values.Count}.");
        }

        if (max.X <= min.X || max.Y <= min.Y || max.Z <= min.Z)
        {
            throw new FormatException($"{sourceName}: DOMAIN_MAX must be above DOMAIN_MIN.");
        }

        return new LookupTable3D(size, [.. values], min, max);
    }

    private static (float Low, float High) ParsePair(string[] parts, string where)
    {
        if (parts.Length != 3
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float low) || !float.IsFinite(low)
            || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float high) || !float.IsFinite(high))
        {
            throw new FormatException($"{where}: {parts[0]} needs two finite numbers, the lowest and the highest input.");
        }

        if (high <= low)
        {
            throw new FormatException($"{where}: {parts[0]} must rise from its first number to its second.");
        }

        return (low, high);
    }

    private static Vector3 ParseTriple(string[] parts, int start, string where)
    {
        if (parts.Length != start + 3)
        {
            throw new FormatException($"{where}: expected three numbers.");
        }

        var v = new float[3];
        for (int k = 0; k < 3; k++)
        {
            if (!float.TryParse(parts[start + k], NumberStyles.Float, CultureInfo.InvariantCulture, out v[k]) || !float.IsFinite(v[k]))
            {
                throw new FormatException($"{where}: '{parts[start + k]}' is not a finite number.");
            }
        }

        return new Vector3(v[0], v[1], v[2]);
    }
}
