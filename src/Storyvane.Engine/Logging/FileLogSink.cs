/*
 * Holds one writer open from construction until disposal, taking level prefixes from the console
 * sink.
 */
namespace Storyvane.Engine.Logging;

/// <summary>Appends log lines to a text file (UTF-8), flushing after each line.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileLogSink(string path)
    {
        // Resolving first gives a bare "game.log" a real directory; CreateDirectory would reject
        // an empty one.
        string? directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null)
        {
            Directory.CreateDirectory(directory);
        }

        // Empties an existing file, so earlier runs' lines are lost.
        writer = new StreamWriter(path, append: false) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message) => writer.WriteLine($"[{ConsoleLogSink.Prefix(level)}] {message}");

    public void Dispose() => writer.Dispose();
}
