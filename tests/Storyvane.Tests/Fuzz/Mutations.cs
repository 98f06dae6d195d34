using System.Text;
using CsCheck;

namespace Storyvane.Tests.Fuzz;

/// <summary>
/// Damaged copies of a sound file: bit flips, truncation, deletions, and insertions of NUL, invalid UTF-8, JSON
/// tokens that stretch ranges (huge numbers, lone surrogate escapes, nulls) and deep nesting; one to four at a time.
/// </summary>
internal static class Mutations
{
    private static readonly byte[][] Insertions =
    [
        [0x00],
        [0xFF],
        [0xC3, 0x28],
        [0xED, 0xA0, 0x80],
        [0xF8, 0x88, 0x80, 0x80, 0x80],
        [0xE2, 0x82],
        .. new[]
        {
            "\"", "{", "}", "[", "]", ",", ":", "null", "true", "-", "0", "1e400", "-1e400", "99999999999999999999", "-2147483649",
            "NaN", "\\uD800", "\\u0000", "\\", "/*", "//", "../", "/etc/passwd", "..\\", "\n", "@", "#", "(", ")", "=", "\u3000",
        }.Select(Encoding.UTF8.GetBytes),
        Encoding.ASCII.GetBytes(new string('[', 2000)),
        Encoding.ASCII.GetBytes(new string('{', 700) + "\"a\":"),
    ];

    private enum Kind
    {
        FlipBit,
        Truncate,
        Delete,
        Insert,
        InsertRandom,
        Duplicate,
    }

    /// <summary>Damaged copies of <paramref name="original"/>.</summary>
    public static Gen<byte[]> Of(byte[] original)
    {
        Gen<(Kind, double, int, int)> one = Gen.Select(Gen.Enum<Kind>(), Gen.Double[0, 1], Gen.Int[0, 255], Gen.Int[0, Insertions.Length - 1]);
        return one.Array[1, 4].Select(steps =>
        {
            byte[] bytes = original;
            foreach ((Kind kind, double where, int value, int pick) in steps)
            {
                bytes = Apply(bytes, kind, where, value, pick);
            }

            return bytes;
        });
    }

    /// <summary>Damaged copies of a text file, as the readers that take text see them.</summary>
    public static Gen<string> OfText(string original) => Of(Encoding.UTF8.GetBytes(original)).Select(b => Encoding.UTF8.GetString(b));

    private static byte[] Apply(byte[] bytes, Kind kind, double where, int value, int pick)
    {
        int at = (int)(where * bytes.Length);
        switch (kind)
        {
            case Kind.FlipBit when bytes.Length > 0:
                byte[] flipped = [.. bytes];
                flipped[Math.Min(at, bytes.Length - 1)] ^= (byte)(1 << (value % 8));
                return flipped;
            case Kind.Truncate:
                return bytes[..at];
            case Kind.Delete:
                return [.. bytes[..at], .. bytes[Math.Min(bytes.Length, at + 1 + (value % 16))..]];
            case Kind.Insert:
                return [.. bytes[..at], .. Insertions[pick], .. bytes[at..]];
            case Kind.InsertRandom:
                return [.. bytes[..at], (byte)value, (byte)(value * 31), .. bytes[at..]];
            case Kind.Duplicate:
                int length = Math.Min(bytes.Length - at, 1 + value);
                return [.. bytes[..at], .. bytes.AsSpan(at, length), .. bytes[at..]];
            default:
                return bytes;
        }
    }
}
