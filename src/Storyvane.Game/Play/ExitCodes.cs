namespace Storyvane.Game.Play;

/// <summary>The game's process exit codes; the README lists them.</summary>
internal static class ExitCodes
{
    /// <summary>The story ran to its end, the player quit, or an unattended run reached its time limit.</summary>
    public const int Success = 0;

    /// <summary>A story script or the content is broken: a script error, a missing content folder or story file.</summary>
    public const int ContentError = 1;

    /// <summary>The command line is wrong.</summary>
    public const int UsageError = 2;

    /// <summary>No window could be opened (no display); <c>--headless</c> plays without one.</summary>
    public const int NoDisplay = 3;

    /// <summary>The start-up gate refused play: consent, credentials, login, a verdict that stops play, a bad store set-up.</summary>
    public const int PlayRefused = 4;
}
