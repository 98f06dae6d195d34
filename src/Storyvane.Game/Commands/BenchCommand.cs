namespace Storyvane.Game.Commands;

/// <summary>The 'bench' command.</summary>
internal static class BenchCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("The 'bench' command is not built yet.");
        return 1;
    }
}
