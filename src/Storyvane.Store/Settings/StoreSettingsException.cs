namespace Storyvane.Store.Settings;

/// <summary>The store settings file is missing, unreadable or holds a bad value; the message names the file and the place.</summary>
public sealed class StoreSettingsException : Exception
{
    public StoreSettingsException()
    {
    }

    public StoreSettingsException(string message)
        : base(message)
    {
    }

    public StoreSettingsException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
