namespace Storyvane.Game.Play;

/// <summary>How a play ended: the process's exit code and the reason in one English line.</summary>
internal sealed record PlayOutcome(int ExitCode, string Reason)
{
    /// <summary>
    /// The outcome of a finished play: a script error comes first, then the player's own quit, then a refusal of the
    /// start-up gate (before or during play), then a story that was never allowed to start; anything else ended well.
    /// </summary>
    public static PlayOutcome Of(PlaySession session)
    {
        IStoryPlayback story = session.Story;
        if (story.Error is { } error)
        {
            return new PlayOutcome(ExitCodes.ContentError, $"the story stopped on an error: {error.Detail}");
        }

        if (session.PlayerQuit)
        {
            return new PlayOutcome(ExitCodes.Success, "the player quit");
        }

        if (session.Permission.Refusal is { } refusal)
        {
            return new PlayOutcome(ExitCodes.PlayRefused, $"the start-up gate refused play: {refusal.Reason}");
        }

        if (!story.Started)
        {
            return new PlayOutcome(ExitCodes.PlayRefused, "the start-up gate never allowed play (no verdict 500 came)");
        }

        return new PlayOutcome(ExitCodes.Success, story.Finished ? "the story ran to its end" : "the play was stopped with the story still running");
    }
}
