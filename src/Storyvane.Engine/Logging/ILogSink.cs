namespace Storyvane.Engine.Logging;

/// <summary>A destination for formatted log lines (console, file, memory).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
