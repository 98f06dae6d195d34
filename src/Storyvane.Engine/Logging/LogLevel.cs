namespace Storyvane.Engine.Logging;

/// <summary>Severity of a log line. The game writes <see cref="Information"/> and up.</summary>
public enum LogLevel
{
    Information = 0,
    Warning = 1,
    Error = 2,
}
