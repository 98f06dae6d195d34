using Storyvane.Game.Play;

namespace Storyvane.Game.Commands;

/// <summary>The 'play' command: plays a story (the bundled demo by default) in a window or headless.</summary>
/// <remarks>A run that does not end well writes its reason as the last line of standard error; see <see cref="ExitCodes"/>.</remarks>
internal static class PlayCommand
{
    public static int Run(string[] args) => Run(args, Console.Error);

    /// <param name="error">Where the reason of a run that does not end well goes (standard error).</param>
    internal static int Run(string[] args, TextWriter error)
    {
        PlayOptions options;
        try
        {
            options = PlayOptions.Parse(args);
        }
        catch (OptionException e)
        {
            // The usage first, so that the reason is the last line.
            error.WriteLine(PlayOptions.Usage);
            error.WriteLine($"play: {e.Message}");
            return ExitCodes.UsageError;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(PlayOptions.Usage);
            return ExitCodes.Success;
        }

        PlayOutcome outcome = Play(options, Environment.GetEnvironmentVariable);
        if (outcome.ExitCode != ExitCodes.Success)
        {
            error.WriteLine($"storyvane: {outcome.Reason}");
        }

        return outcome.ExitCode;
    }

    /// <summary>Checks what a play needs before anything starts (the content, the story, a display), then plays.</summary>
    internal static PlayOutcome Play(PlayOptions options, Func<string, string?> environment)
    {
        string contentRoot = GameComposition.ResolveContentRoot(options);
        if (!Directory.Exists(contentRoot))
        {
            return new PlayOutcome(ExitCodes.ContentError, $"the content folder '{contentRoot}' does not exist");
        }

        if (options.StoryFile is { } story && !File.Exists(story))
        {
            return new PlayOutcome(ExitCodes.ContentError, $"the story file '{Path.GetFullPath(story)}' does not exist");
        }

        if (!options.Headless && WindowRunner.MissingDisplay(environment) is { } missing)
        {
            return new PlayOutcome(ExitCodes.NoDisplay, missing);
        }

        using GameComposition game = GameComposition.Build(options);
        return options.Headless ? HeadlessRunner.Run(game) : WindowRunner.Run(game);
    }
}
