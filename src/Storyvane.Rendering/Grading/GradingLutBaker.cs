using System.Numerics;
using System.Runtime.CompilerServices;
using Storyvane.PostProcessing;

namespace Storyvane.Rendering.Grading;

/// <summary>
/// Bakes the whole grading of <see cref="GradingParameters"/> into one <see cref="Size"/>³ table laid out as a strip
/// (width Size², height Size; slice = blue, x in slice = red, row = green), holding sRGB-encoded display values.
/// </summary>
/// <remarks>
/// The external mode is indexed by the sRGB-encoded colour clamped to 0..1, low range by the fourth root of the linear
/// colour clamped to 0..1 (a <see cref="LowRangeSize"/>³ table); high range by the LogC
/// encoding of the scene light. The order of operations: post-exposure (high range), white balance, contrast
/// (a power around mid grey 0.18), colour filter, channel mixer, lift/gamma/gain, hue shift, saturation, then the
/// tonemapper (high range) or a clamp and the low-range table mixed in by its contribution (low range).
/// </remarks>
public static class GradingLutBaker
{
    public const int Size = 32;

    /// <summary>
    /// Edge of the low-range table. It is indexed by the fourth root of the linear colour, which spends its texels
    /// where powers below 1 (contrast under 0, gamma above 1) bend hardest, near black: within a level of the exact
    /// grading there where an sRGB-indexed 32³ table was 45 off. Gradings with sharp bends inside its cells (a mixer's
    /// or a saturation's clip at black, the hue sectors) fail <see cref="TableError"/> and are graded per pixel.
    /// </summary>
    public const int LowRangeSize = 48;

    /// <summary>The number of half-float values in a table: Size³ RGBA texels.</summary>
    public const int Length = Size * Size * Size * 4;

    /// <summary>RGBA half-float texels of the strip, rows from green 0.</summary>
    public static Half[] Bake(GradingParameters p)
    {
        var texels = new Half[Length];
        Bake(p, texels, Size, volume: false);
        return texels;
    }

    /// <summary>The same table as RGBA half-float texels of a 3D texture: red fastest, then green, then blue.</summary>
    public static Half[] BakeVolume(GradingParameters p)
    {
        var texels = new Half[Length];
        Bake(p, texels, Size, volume: true);
        return texels;
    }

    /// <summary>
    /// Bakes a <paramref name="size"/>³ table as 3D texture texels into <paramref name="texels"/> (size³ × 4
    /// values), so that a table re-baked every frame while the grading moves allocates nothing. The slices are baked
    /// in parallel.
    /// </summary>
    public static void BakeVolume(GradingParameters p, Half[] texels, int size = Size) => Bake(p, texels, size, volume: true);

    private static void Bake(GradingParameters p, Half[] texels, int size, bool volume)
    {
        ArgumentNullException.ThrowIfNull(texels);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        ArgumentOutOfRangeException.ThrowIfNotEqual(texels.Length, size * size * size * 4);
        Func<Vector3, Vector3> grade = Grader(p, unclipped: true);

        // What each index stands for along each axis, as the grader takes it: the sRGB-encoded value (external
        // look-ups), its linear value (low range) or the scene light of the log curve (high range), moved by the
        // axis's index shift. Decoding once per axis leaves the per-texel work to the grading itself.
        Vector3 shift = IndexShift(p, size);
        (Vector3 min, Vector3 max) = IndexDomain(p);
        var axes = new float[3][];
        for (int a = 0; a < 3; a++)
        {
            axes[a] = new float[size];
            for (int i = 0; i < size; i++)
            {
                float t = (i / (size - 1f)) - shift[a];
                axes[a][i] = Decode(p.Mode, min[a] + (t * (max[a] - min[a])));
            }
        }

        float[] red = axes[0], green = axes[1], blue = axes[2];
        Parallel.For(0, size, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (b) =>
        {
            for (int g = 0; g < size; g++)
            {
                for (int r = 0; r < size; r++)
                {
                    Vector3 output = grade(new Vector3(red[r], green[g], blue[b]));
                    int i = (volume ? (((b * size) + g) * size) + r : (g * size * size) + (b * size) + r) * 4;
                    texels[i] = (Half)Display(output.X);
                    texels[i + 1] = (Half)Display(output.Y);
                    texels[i + 2] = (Half)Display(output.Z);
                    texels[i + 3] = (Half)1f;
                }
            }
        });
    }

    /// <summary>
    /// The largest difference, in 8-bit levels of any channel, between a table <see cref="BakeVolume(GradingParameters, Half[], int)"/>
    /// baked and the grading itself, taken at the centre of every cell of the table: there the GPU's trilinear read is
    /// the mean of the cell's eight texels. A grading that bends sharply inside a cell (a clip at black after a
    /// channel mixer or a saturation, the edges of the hue sectors, a steep power near black) shows there; one that
    /// is smooth at the table's spacing stays within a fraction of a level. The slices are checked in parallel.
    /// </summary>
    public static float TableError(GradingParameters p, Half[] texels, int size)
    {
        ArgumentNullException.ThrowIfNull(texels);
        ArgumentOutOfRangeException.ThrowIfNotEqual(texels.Length, size * size * size * 4);
        Func<Vector3, Vector3> grade = Grader(p);
        Vector3 shift = IndexShift(p, size);
        (Vector3 min, Vector3 max) = IndexDomain(p);
        var centres = new float[3][];
        for (int a = 0; a < 3; a++)
        {
            centres[a] = new float[size - 1];
            for (int i = 0; i < size - 1; i++)
            {
                float t = ((i + 0.5f) / (size - 1f)) - shift[a];
                centres[a][i] = Decode(p.Mode, min[a] + (t * (max[a] - min[a])));
            }
        }

        var worst = new float[size - 1];
        Parallel.For(0, size - 1, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (b) =>
        {
            float slice = 0f;
            for (int g = 0; g < size - 1; g++)
            {
                for (int r = 0; r < size - 1; r++)
                {
                    Vector3 sum = Vector3.Zero;
                    for (int corner = 0; corner < 8; corner++)
                    {
                        int i = (((((b + (corner >> 2)) * size) + g + ((corner >> 1) & 1)) * size) + r + (corner & 1)) * 4;
                        sum += new Vector3((float)texels[i], (float)texels[i + 1], (float)texels[i + 2]);
                    }

                    Vector3 read = Vector3.Clamp((sum * ((StoredHigh - StoredLow) / 8f)) + new Vector3(StoredLow), Vector3.Zero, Vector3.One);
                    Vector3 off = Vector3.Abs(read - grade(new Vector3(centres[0][r], centres[1][g], centres[2][b])));
                    slice = MathF.Max(slice, MathF.Max(off.X, MathF.Max(off.Y, off.Z)));
                }
            }

            worst[b] = slice;
        });

        return 255f * worst.Max();
    }

    /// <summary>
    /// How far each axis's index is moved (the shader adds it to the encoded colour before the read; 0 to one texel
    /// spacing). High range with no tonemapper clips each channel where its graded light reaches 1: a bend no
    /// interpolation can follow, which a table across it turns into a shoulder (white came out 248). The shift puts
    /// a texel of each axis exactly where that channel clips along the grey axis, so the table interpolates the smooth
    /// curve on either side of it. Other gradings bend nowhere sharply: no shift.
    /// </summary>
    public static Vector3 IndexShift(GradingParameters p, int size)
    {
        if (!UsesLogInput(p.Mode) || p.Tonemapper != Tonemapper.None)
        {
            return Vector3.Zero;
        }

        Func<Vector3, Vector3> grade = Grader(p);
        var shift = new float[3];
        for (int c = 0; c < 3; c++)
        {
            // The code along the grey axis where channel c first reaches white, by bisection (the grading rises
            // along the grey axis); none when it never does.
            float lo = 0f, hi = 1f;
            if (grade(new Vector3(ColorMath.LogCToLinear(hi)))[c] < 0.99999f)
            {
                continue;
            }

            for (int step = 0; step < 40; step++)
            {
                float mid = 0.5f * (lo + hi);
                if (grade(new Vector3(ColorMath.LogCToLinear(mid)))[c] >= 0.99999f)
                {
                    hi = mid;
                }
                else
                {
                    lo = mid;
                }
            }

            float spacing = 1f / (size - 1);
            shift[c] = (MathF.Ceiling(hi / spacing) * spacing) - hi;
        }

        return new Vector3(shift[0], shift[1], shift[2]);
    }

    /// <summary>
    /// The encoded input each table axis spans, first to last texel: an external look-up's own domain (its entries
    /// then land on texels exactly, so a table of its size holds it unchanged), otherwise 0..1.
    /// </summary>
    public static (Vector3 Min, Vector3 Max) IndexDomain(GradingParameters p)
    {
        return p is { Mode: GradingMode.External, ExternalLut: { } lut } ? (lut.DomainMin, lut.DomainMax) : (Vector3.Zero, Vector3.One);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Decode(GradingMode mode, float coord) => mode switch
    {
        GradingMode.External => coord,
        GradingMode.LowDynamicRange => coord * coord * coord * coord,
        _ => ColorMath.LogCToLinear(coord),
    };

    /// <summary>True when the table is indexed by the LogC encoding of scene light (the high-range mode).</summary>
    public static bool UsesLogInput(GradingMode mode) => mode is not (GradingMode.LowDynamicRange or GradingMode.External);

    /// <summary>
    /// The function the table samples, to the sRGB-encoded display colour, from the table's decoded input: the
    /// sRGB-encoded colour for an external look-up, the linear colour in low range, the scene light in high range.
    /// </summary>
    public static Func<Vector3, Vector3> Grader(GradingParameters p) => Grader(p, unclipped: false);

    /// <summary>
    /// The grading; <paramref name="unclipped"/>: the display colour before its final clip to 0..1 (the sRGB encoding
    /// carried on past black and white), as the table holds it: the shader clips after the trilinear read, so the
    /// clip is exact instead of rounded off across a texel (a bright colour pushed over white by contrast or
    /// saturation came out 4-5 levels short of 255).
    /// </summary>
    private static Func<Vector3, Vector3> Grader(GradingParameters p, bool unclipped)
    {
        if (p.Mode == GradingMode.External)
        {
            LookupTable3D? external = p.ExternalLut;
            return external is null ? c => c : c => Vector3.Clamp(external.Sample(c), Vector3.Zero, Vector3.One);
        }

        bool high = UsesLogInput(p.Mode);
        GradingConstants steps = GradingConstants.Of(p);
        CustomToneCurve custom = steps.Curve ?? default;
        // Fully optimised from the first call: a grading that moves is re-baked every frame from its first frame on.
        return [MethodImpl(MethodImplOptions.AggressiveOptimization)] (input) =>
        {
            Vector3 c = steps.Light(input);
            if (high)
            {
                c = p.Tonemapper switch
                {
                    Tonemapper.Neutral => new Vector3(ColorMath.Neutral(c.X), ColorMath.Neutral(c.Y), ColorMath.Neutral(c.Z)),
                    Tonemapper.ACES => new Vector3(ColorMath.Aces(c.X), ColorMath.Aces(c.Y), ColorMath.Aces(c.Z)),
                    Tonemapper.Custom when steps.Curve is not null => new Vector3(custom.Evaluate(c.X), custom.Evaluate(c.Y), custom.Evaluate(c.Z)),
                    _ => c,
                };
            }

            bool strip = !high && p.LdrLut is not null && p.LdrLutContribution > 0f;
            Vector3 display = unclipped && !strip ? Extended(c) : ColorMath.LinearToSrgb(Vector3.Clamp(c, Vector3.Zero, Vector3.One));
            if (strip && p.LdrLut is { } ldr)
            {
                display = Vector3.Lerp(display, Vector3.Clamp(ldr.Sample(display), Vector3.Zero, Vector3.One), p.LdrLutContribution);
            }

            return display;
        };
    }

    /// <summary>
    /// The display values a table holds, <see cref="StoredLow"/>..<see cref="StoredHigh"/>, are stored as 0..1:
    /// stored = (v - low) / (high - low); the shader undoes it and then clips to 0..1.
    /// </summary>
    public const float StoredLow = -0.25f;

    /// <inheritdoc cref="StoredLow"/>
    public const float StoredHigh = 1.25f;

    /// <summary>
    /// A display value as the table stores it, kept to 0..1 (the unclipped value within
    /// <see cref="StoredLow"/>..<see cref="StoredHigh"/>); anything not a number becomes black rather than reaching
    /// the texture.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Display(float v)
    {
        float kept = v >= StoredLow ? MathF.Min(v, StoredHigh) : (float.IsNaN(v) ? 0f : StoredLow);
        return (kept - StoredLow) / (StoredHigh - StoredLow);
    }

    /// <summary>The sRGB encoding carried on beyond 0..1: its straight segment below black, its power above white.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 Extended(Vector3 c) => new(Extended(c.X), Extended(c.Y), Extended(c.Z));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Extended(float c) => c < 0f ? c * 12.92f : ColorMath.LinearToSrgb(c);

}
