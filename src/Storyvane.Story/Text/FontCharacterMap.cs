/*
 * Collects the code points a font can draw by walking its binary tables with big-endian reads.
 * Read loads the file and wraps failures with the path; Parse finds the cmap table, then sends
 * each Unicode subtable to the reader for its format. Both readers add to one set, so the result
 * is the union of the subtables.
 */
using System.Buffers.Binary;

namespace Storyvane.Story.Text;

/// <summary>The characters an OpenType or TrueType font has glyphs for, read from its <c>cmap</c> table.</summary>
/// <remarks>
/// Reads the Unicode subtables of format 4 (the basic plane) and 12 (all planes); a character counts when it maps
/// to a glyph other than glyph 0 (the "missing" glyph).
/// </remarks>
public static class FontCharacterMap
{
    /// <exception cref="InvalidDataException">The file is not a font with a Unicode <c>cmap</c>; the message names the file.</exception>
    public static HashSet<int> Read(string path)
    {
        byte[] font;
        try
        {
            font = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Font '{path}' could not be read: {e.Message}", e);
        }

        try
        {
            // Truncated data or a bad offset makes a slice in U16 or U32 throw; the catch below
            // turns that into the documented exception. Direct callers of Parse get the raw one.
            return Parse(font);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            throw new InvalidDataException($"Font '{path}' has no readable character map: {e.Message}", e);
        }
    }

    public static HashSet<int> Parse(ReadOnlySpan<byte> font)
    {
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // The table directory follows a 12-byte header in 16-byte records: tag, checksum,
            // offset, length. The offset is therefore at record + 8 and counts from the start of
            // the file.
            int record = 12 + (i * 16);
            if (font.Slice(record, 4).SequenceEqual("cmap"u8))
            {
                cmap = (int)U32(font, record + 8);
            }
        }

        if (cmap < 0)
        {
            throw new InvalidDataException("no 'cmap' table");
        }

        var characters = new HashSet<int>();
        bool found = false;
        int subtables = U16(font, cmap + 2);
        for (int i = 0; i < subtables; i++)
        {
            int record = cmap + 4 + (i * 8);
            int platform = U16(font, record);
            int encoding = U16(font, record + 2);
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range. Other subtables use different character codes and would
            // add wrong entries.
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            if (!unicode)
            {
                continue;
            }

            int table = cmap + (int)U32(font, record + 4);
            switch (U16(font, table))
            {
                case 4:
                    ReadFormat4(font, table, characters);
                    found = true;
                    break;
                case 12:
                    ReadFormat12(font, table, characters);
                    found = true;
                    break;
            }
        }

        // A readable subtable that maps nothing gives an empty set, not an error.
        return found ? characters : throw new InvalidDataException("no Unicode subtable of format 4 or 12");
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int table, HashSet<int> characters)
    {
        int segments = U16(font, table + 6) / 2;
        int ends = table + 14;
        // The extra 2 skips the padding word between the end codes and the start codes.
        int starts = ends + (segments * 2) + 2;
        int deltas = starts + (segments * 2);
        int rangeOffsets = deltas + (segments * 2);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + (s * 2));
            int start = U16(font, starts + (s * 2));
            int delta = U16(font, deltas + (s * 2));
            int rangeOffsetAt = rangeOffsets + (s * 2);
            int rangeOffset = U16(font, rangeOffsetAt);
            // 0xFFFF is left out because the format's closing segment uses it as a terminator.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                // With no range offset the glyph is the code plus delta, modulo 65536: 65 + 65507
                // gives 36. Otherwise the offset counts from the position of its own entry in the
                // font, and a stored 0 stays "missing" without delta being added.
                int glyph = rangeOffset == 0
                    ? (c + delta) & 0xFFFF
                    : U16(font, rangeOffsetAt + rangeOffset + ((c - start) * 2)) is var g && g != 0 ? (g + delta) & 0xFFFF : 0;
                if (glyph != 0)
                {
                    characters.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int table, HashSet<int> characters)
    {
        long groups = U32(font, table + 12);
        for (long g = 0; g < groups; g++)
        {
            int group = table + 16 + (int)(g * 12);
            long start = U32(font, group);
            // Capped at the last Unicode code point, which also bounds the loop for an oversized
            // end value.
            long end = Math.Min(U32(font, group + 4), 0x10FFFF);
            long glyph = U32(font, group + 8);
            for (long c = start; c <= end; c++)
            {
                // Glyphs rise with the codes, so a group 32 to 34 starting at glyph 0 skips 32 and
                // adds 33 and 34.
                if (glyph + (c - start) != 0)
                {
                    characters.Add((int)c);
                }
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2));

    private static long U32(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4));
}
