using Storyvane.Engine.Logging;
using Storyvane.Story.Text;

namespace Storyvane.Game.Play;

/// <summary>The characters the game's UI font draws: those the font file maps to glyphs and the window loads (its character list, and ASCII).</summary>
internal static class FontGlyphs
{
    /// <summary>The check, or null (logged) when the font or its list can't be read: then nothing is reported.</summary>
    public static Func<int, bool>? Load(string contentRoot, GameLog log)
    {
        try
        {
            HashSet<int> mapped = FontCharacterMap.Read(Path.Combine(contentRoot, WindowRunner.FontFile));
            string list = File.ReadAllText(Path.Combine(contentRoot, WindowRunner.FontCharacters));
            var loaded = new HashSet<int>();
            for (int c = 32; c < 127; c++)
            {
                loaded.Add(c);
            }

            for (int i = 0; i < list.Length; i += char.IsSurrogatePair(list, i) ? 2 : 1)
            {
                if (!char.IsSurrogate(list[i]) || char.IsSurrogatePair(list, i))
                {
                    loaded.Add(char.ConvertToUtf32(list, i));
                }
            }

            loaded.IntersectWith(mapped);
            return loaded.Contains;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warning("The font's characters could not be read ({0}); stories are not checked for missing characters.", e.Message);
            return null;
        }
    }
}
