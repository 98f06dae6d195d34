using System.Globalization;
using System.Text;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Storage;
using Storyvane.Story.Scripts;

namespace Storyvane.Story.Reading;

/// <summary>
/// The dialogue lines this user has read, kept across runs in a small text file of the per-user data folder (or only
/// in memory when no file is given).
/// </summary>
/// <remarks>
/// A line is known by its story file, its line number and a hash of its speaker and text, so a line whose text was
/// changed counts as unread again. The file holds one such key a line; it is rewritten atomically whenever a new line
/// is marked, and a file that cannot be read (missing, damaged) reads as "nothing read yet" with a logged warning.
/// </remarks>
public sealed class ReadLines
{
    private readonly HashSet<string> keys = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly GameLog? log;

    public ReadLines(string? path = null, GameLog? log = null)
    {
        this.path = path;
        this.log = log;
        if (path is not null)
        {
            Load(path);
        }
    }

    /// <summary>The default file of the game's per-user data folder.</summary>
    public static string DefaultPath => Path.Combine(UserData.Directory, "read-lines.txt");

    public int Count => keys.Count;

    public bool IsRead(ScriptPosition position, string? speaker, string text) => keys.Contains(Key(position, speaker, text));

    /// <summary>Marks a line read; a line not read before is written to the file at once.</summary>
    public void MarkRead(ScriptPosition position, string? speaker, string text)
    {
        if (keys.Add(Key(position, speaker, text)) && path is not null)
        {
            Write(path);
        }
    }

    private static string Key(ScriptPosition position, string? speaker, string text)
    {
        // FNV-1a over the UTF-16 code units: stable across runs, unlike string.GetHashCode.
        uint hash = 2166136261;
        foreach (char c in (speaker ?? string.Empty) + "\u0001" + text)
        {
            hash = (hash ^ c) * 16777619;
        }

        return string.Create(CultureInfo.InvariantCulture, $"{position.File}\t{position.Line}\t{hash:x8}");
    }

    private void Load(string file)
    {
        try
        {
            if (!File.Exists(file))
            {
                return;
            }

            foreach (string line in File.ReadAllLines(file, Encoding.UTF8))
            {
                if (line.Split('\t') is [{ Length: > 0 }, var number, { Length: 8 }] && int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                {
                    keys.Add(line);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            log?.Warning("The read lines in '{0}' could not be read ({1}); every line counts as unread.", file, e.Message);
            keys.Clear();
        }
    }

    private void Write(string file)
    {
        try
        {
            var text = new StringBuilder();
            foreach (string key in keys)
            {
                text.Append(key).Append('\n');
            }

            AtomicFile.WriteAllText(file, text.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning("The read lines could not be written to '{0}': {1}", file, e.Message);
        }
    }
}
