namespace Storyvane.Story.Scripts;

/// <summary>
/// A story that can't go on: bad syntax, an unknown command or template, a bad number, or a command that fails
/// when run. The message starts with the place, <c>night.story:12:8: unknown command '@spwan'</c>.
/// </summary>
public sealed class ScriptException : Exception
{
    public ScriptException()
    {
    }

    public ScriptException(string message)
        : base(message)
    {
    }

    public ScriptException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public ScriptException(ScriptPosition position, string problem)
        : base($"{position}: {problem}")
    {
        Position = position;
        Problem = problem;
    }

    /// <summary>Where the fault is.</summary>
    public ScriptPosition Position { get; }

    /// <summary>The message without the place.</summary>
    public string Problem { get; } = string.Empty;
}
