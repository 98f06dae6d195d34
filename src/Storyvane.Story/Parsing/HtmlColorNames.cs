using System.Numerics;

namespace Storyvane.Story.Parsing;

/// <summary>
/// The colour names that colour texts accept (letter case ignored): red, cyan, blue, darkblue, lightblue, purple,
/// yellow, lime, fuchsia, magenta, white, silver, grey, gray, black, orange, brown, maroon, green, olive, navy,
/// teal, aqua, pink, gold and transparent.
/// </summary>
public static class HtmlColorNames
{
    private static readonly Dictionary<string, uint> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = 0xFF0000FF,
        ["cyan"] = 0x00FFFFFF,
        ["blue"] = 0x0000FFFF,
        ["darkblue"] = 0x0000A0FF,
        ["lightblue"] = 0xADD8E6FF,
        ["purple"] = 0x800080FF,
        ["yellow"] = 0xFFFF00FF,
        ["lime"] = 0x00FF00FF,
        ["fuchsia"] = 0xFF00FFFF,
        ["magenta"] = 0xFF00FFFF,
        ["white"] = 0xFFFFFFFF,
        ["silver"] = 0xC0C0C0FF,
        ["grey"] = 0x808080FF,
        ["gray"] = 0x808080FF,
        ["black"] = 0x000000FF,
        ["orange"] = 0xFFA500FF,
        ["brown"] = 0xA52A2AFF,
        ["maroon"] = 0x800000FF,
        ["green"] = 0x008000FF,
        ["olive"] = 0x808000FF,
        ["navy"] = 0x000080FF,
        ["teal"] = 0x008080FF,
        ["aqua"] = 0x00FFFFFF,
        ["pink"] = 0xFFC0CBFF,
        ["gold"] = 0xFFD700FF,
        ["transparent"] = 0x00000000,
    };

    /// <summary>Every accepted name.</summary>
    public static IEnumerable<string> All => Names.Keys;

    public static bool TryGet(string name, out Vector4 color)
    {
        if (Names.TryGetValue(name, out uint rgba))
        {
            color = new Vector4((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
            return true;
        }

        color = default;
        return false;
    }
}
