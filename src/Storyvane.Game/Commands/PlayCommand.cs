using Storyvane.Game.Play;

namespace Storyvane.Game.Commands;

/// <summary>The 'play' command: plays a story (the bundled demo by default) in a window or headless.</summary>
internal static class PlayCommand
{
    public static int Run(string[] args)
    {
        PlayOptions options;
        try
        {
            options = PlayOptions.Parse(args);
        }
        catch (PlayOptionsException e)
        {
            Console.Error.WriteLine($"play: {e.Message}");
            Console.Error.WriteLine(PlayOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(PlayOptions.Usage);
            return 0;
        }

        using GameComposition game = GameComposition.Build(options, args);
        return options.Headless ? HeadlessRunner.Run(game) : WindowRunner.Run(game);
    }
}
