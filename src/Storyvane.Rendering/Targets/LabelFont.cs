namespace Storyvane.Rendering.Targets;

/// <summary>
/// A 5×7 pixel font of the characters time labels need (digits, <c>.</c>, <c>-</c>, <c>=</c>, <c>s</c>, <c>t</c>
/// and the space), drawn in whole pixels so that a label needs no font file and reads the same everywhere.
/// </summary>
public static class LabelFont
{
    public const int GlyphWidth = 5;
    public const int GlyphHeight = 7;

    /// <summary>Columns between two glyphs.</summary>
    public const int Spacing = 1;

    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = [".###.", "#....", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "....#", ".###."],
        ['.'] = [".....", ".....", ".....", ".....", ".....", ".##..", ".##.."],
        ['-'] = [".....", ".....", ".....", "#####", ".....", ".....", "....."],
        ['='] = [".....", ".....", "#####", ".....", "#####", ".....", "....."],
        ['s'] = [".....", ".....", ".####", "#....", ".###.", "....#", "####."],
        ['t'] = [".#...", ".#...", "####.", ".#...", ".#...", ".#..#", "..##."],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };

    /// <summary>True when every character of <paramref name="text"/> has a glyph.</summary>
    public static bool CanDraw(string text) => text.All(Glyphs.ContainsKey);

    /// <summary>The width in font pixels of <paramref name="text"/>.</summary>
    public static int Width(string text) => text.Length == 0 ? 0 : (text.Length * (GlyphWidth + Spacing)) - Spacing;

    /// <summary>True when font pixel (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="text"/> is ink.</summary>
    public static bool IsInk(string text, int x, int y)
    {
        if (x < 0 || y < 0 || y >= GlyphHeight)
        {
            return false;
        }

        int index = x / (GlyphWidth + Spacing);
        int column = x % (GlyphWidth + Spacing);
        return index < text.Length && column < GlyphWidth && Glyphs.TryGetValue(text[index], out string[]? rows) && rows[y][column] == '#';
    }
}
