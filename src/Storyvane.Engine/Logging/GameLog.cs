using System.Globalization;

namespace Storyvane.Engine.Logging;

/// <summary>
/// The one logger of the game. Lines are English format strings with numbered placeholders
/// (<c>"login success:{0}"</c>), formatted in the invariant culture and handed to every sink.
/// </summary>
/// <remarks>A line written with no arguments is written exactly as given: braces are not interpreted.</remarks>
public sealed class GameLog
{
    private readonly List<ILogSink> sinks = [];

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string format, params object?[] args) => Write(LogLevel.Information, format, args);

    public void Warning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);

    public void Error(string format, params object?[] args) => Write(LogLevel.Error, format, args);

    public void Write(LogLevel level, string format, params object?[] args)
    {
        string message = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        foreach (ILogSink sink in sinks)
        {
            sink.Write(level, message);
        }
    }
}
