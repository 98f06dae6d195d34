using Storyvane.Engine.Logging;

namespace Storyvane.Engine.Storage;

/// <summary>
/// Sets a damaged per-user file aside so that the game starts with defaults and the player's data is kept for a
/// look: the file is renamed to <c>&lt;name&gt;.damaged-&lt;UTC time&gt;</c> beside it and the rename is logged.
/// </summary>
public static class DamagedFile
{
    /// <summary>Renames <paramref name="path"/> aside; returns the new path, or null when it could not be moved.</summary>
    /// <param name="path">The damaged file.</param>
    /// <param name="what">What the file is, for the log ("Preferences file").</param>
    /// <param name="problem">What is wrong with it (never its content).</param>
    /// <param name="log">The game's log.</param>
    public static string? SetAside(string path, string what, string problem, GameLog log)
    {
        string stamp = DateTimeOffset.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.damaged-{stamp}-{n}";
        }

        try
        {
            File.Move(path, aside);
            log.Warning("{0} '{1}' could not be read ({2}); it was set aside as '{3}' and defaults are used.", what, path, problem, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("{0} '{1}' could not be read ({2}) nor set aside ({3}); defaults are used and it is replaced on the next write.", what, path, problem, e.Message);
            return null;
        }
    }
}
