namespace Storyvane.Story.Saves;

/// <summary>
/// A save that can't be written or read (missing, damaged, truncated, from a newer game). <see cref="Exception.Message"/>
/// is the English detail for the log; <see cref="PlayerMessage"/> is what the player is shown.
/// </summary>
public sealed class SaveException : Exception
{
    public SaveException()
    {
    }

    public SaveException(string message)
        : base(message)
    {
    }

    public SaveException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public SaveException(string message, string playerMessage, Exception? innerException = null)
        : base(message, innerException)
    {
        PlayerMessage = playerMessage;
    }

    /// <summary>The message shown to the player (Chinese).</summary>
    public string PlayerMessage { get; } = "存档无法使用。";
}
