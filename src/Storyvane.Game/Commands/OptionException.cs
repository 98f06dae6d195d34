namespace Storyvane.Game.Commands;

/// <summary>A bad command-line option of a command; the message names the option and the value.</summary>
public sealed class OptionException : Exception
{
    public OptionException()
    {
    }

    public OptionException(string message)
        : base(message)
    {
    }

    public OptionException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
