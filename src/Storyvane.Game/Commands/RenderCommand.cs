namespace Storyvane.Game.Commands;

/// <summary>The 'render' command.</summary>
internal static class RenderCommand
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("The 'render' command is not built yet.");
        return 1;
    }
}
