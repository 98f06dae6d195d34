namespace Storyvane.Game.Play;

/// <summary>Runs a play with no window: frames on the engine alone until the session ends.</summary>
internal static class HeadlessRunner
{
    /// <summary>Safety limit of frames (an hour of 60 Hz frames) for a run whose end never comes.</summary>
    public const long MaxFrames = 60L * 60 * 60;

    /// <summary>Runs the frames; returns 0 when the story ended cleanly or ran until the time limit, 1 on a script error.</summary>
    public static int Run(GameComposition game)
    {
        PlaySession session = game.Session;
        for (long frame = 0; frame < MaxFrames && !session.ShouldStop; frame++)
        {
            session.Frame();
        }

        return Finish(game);
    }

    /// <summary>Logs how the play ended and gives the process's exit code.</summary>
    public static int Finish(GameComposition game)
    {
        PlaySession session = game.Session;
        IStoryPlayback story = session.Story;
        if (story.Error is { } error)
        {
            game.Engine.Log.Error("The story stopped on an error after {0:0.00} s: {1}", session.Now, error.Detail);
            return 1;
        }

        game.Engine.Log.Info(
            "Play ended after {0:0.00} s of simulated time, {1} frames; story {2}.",
            session.Now,
            game.Engine.Time.FrameCount,
            story.Finished ? "finished" : "still running");
        return 0;
    }
}
