/*
 * Picks a command from the first argument and returns that command's result as the process exit
 * code.
 */
namespace Storyvane.Game;

/// <summary>Entry point: dispatches to the game's commands (play is the default).</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // A leading option means play: '--headless' keeps all arguments for play, while 'bench
        // --help' passes only '--help' to bench. No arguments also give play.
        string command = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "play";
        string[] rest = args.Length > 0 && !args[0].StartsWith('-') ? args[1..] : args;
        return command switch
        {
            "play" => Commands.PlayCommand.Run(rest),
            "render" => Commands.RenderCommand.Run(rest),
            "bench" => Commands.BenchCommand.Run(rest),
            "check" => Commands.CheckCommand.Run(rest),
            _ => Usage(command),
        };
    }

    private static int Usage(string command)
    {
        Console.Error.WriteLine($"Unknown command '{command}'. Commands: play (default), render, bench, check. Add --help to a command for its options.");
        return 2;
    }
}
