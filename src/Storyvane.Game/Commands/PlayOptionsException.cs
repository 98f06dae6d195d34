namespace Storyvane.Game.Commands;

/// <summary>A bad command-line option of 'play'; the message names the option and the value.</summary>
public sealed class PlayOptionsException : Exception
{
    public PlayOptionsException()
    {
    }

    public PlayOptionsException(string message)
        : base(message)
    {
    }

    public PlayOptionsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
