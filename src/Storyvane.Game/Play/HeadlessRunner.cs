namespace Storyvane.Game.Play;

/// <summary>Runs a play with no window: frames on the engine alone until the session ends.</summary>
internal static class HeadlessRunner
{
    /// <summary>Safety limit of frames (an hour of 60 Hz frames) for a run whose end never comes.</summary>
    public const long MaxFrames = 60L * 60 * 60;

    /// <summary>Runs the frames until the session ends and gives how the play ended.</summary>
    public static PlayOutcome Run(GameComposition game)
    {
        PlaySession session = game.Session;
        for (long frame = 0; frame < MaxFrames && !session.ShouldStop; frame++)
        {
            session.Frame();
        }

        return Finish(game);
    }

    /// <summary>Logs how the play ended and gives its outcome (exit code and reason).</summary>
    public static PlayOutcome Finish(GameComposition game)
    {
        PlaySession session = game.Session;
        PlayOutcome outcome = PlayOutcome.Of(session);
        game.Engine.Log.Info(
            "Play ended after {0:0.00} s, {1} frames: {2} (exit code {3}).",
            session.Now,
            game.Engine.Time.FrameCount,
            outcome.Reason,
            outcome.ExitCode);
        return outcome;
    }
}
