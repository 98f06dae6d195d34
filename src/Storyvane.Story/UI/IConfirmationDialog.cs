namespace Storyvane.Story.UI;

/// <summary>A modal dialog with a message, a confirm and a cancel choice.</summary>
public interface IConfirmationDialog : IUserInterface
{
    /// <summary>
    /// Shows <paramref name="message"/> and completes, once the player has closed the dialog, with true for
    /// confirm and false otherwise. When the dialog is already open it shows nothing and completes at once with false.
    /// </summary>
    Task<bool> AskAsync(string message);
}
