namespace Storyvane.Game.Commands;

/// <summary>The 'play' command.</summary>
internal static class PlayCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("The 'play' command is not built yet.");
        return 1;
    }
}
