namespace Storyvane.Story.UI;

/// <summary>
/// A confirmation dialog's state: the message shown, whether it is open, and the pending answer. The window
/// host draws it over the game and routes clicks and keys to <see cref="Confirm"/> and <see cref="Cancel"/>.
/// </summary>
public class ConfirmationDialog(string name) : IConfirmationDialog
{
    private TaskCompletionSource<bool>? pending;

    public string Name { get; } = name;

    public bool IsOpen => pending is not null;

    /// <summary>The message of the open ask; empty when closed.</summary>
    public string Message { get; private set; } = string.Empty;

    /// <summary>Text shown when the ask's message is empty (a dialog that carries its own text, such as terms).</summary>
    public string BodyText { get; init; } = string.Empty;

    /// <summary>Caption of the confirm button.</summary>
    public string ConfirmText { get; init; } = "确定";

    /// <summary>Caption of the cancel button.</summary>
    public string CancelText { get; init; } = "取消";

    /// <summary>
    /// Tells which messages are notices rather than questions (the game quits after them whatever the answer): a
    /// notice is shown with the confirm button alone.
    /// </summary>
    public Func<string, bool>? NoticeRule { get; init; }

    /// <summary>True when the open message is a notice (see <see cref="NoticeRule"/>).</summary>
    public bool IsNotice => IsOpen && (NoticeRule?.Invoke(Message) ?? false);

    /// <summary>Title shown above the message.</summary>
    public string Title { get; init; } = "提示";

    /// <summary>Number of asks that were shown (not counting those refused because the dialog was open).</summary>
    public int ShownCount { get; private set; }

    /// <summary>Raised when the dialog opens with a message.</summary>
    public event Action<ConfirmationDialog>? Opened;

    /// <summary>The text to draw: the message, or <see cref="BodyText"/> when the message is empty.</summary>
    public string DisplayText => Message.Length > 0 ? Message : BodyText;

    public Task<bool> AskAsync(string message)
    {
        if (pending is not null)
        {
            return Task.FromResult(false);
        }

        pending = new TaskCompletionSource<bool>();
        Message = message;
        ShownCount++;
        Opened?.Invoke(this);
        return pending.Task;
    }

    /// <summary>The player chose confirm.</summary>
    public void Confirm() => Close(true);

    /// <summary>The player chose cancel (or closed the dialog another way).</summary>
    public void Cancel() => Close(false);

    private void Close(bool answer)
    {
        TaskCompletionSource<bool>? source = pending;
        if (source is null)
        {
            return;
        }

        pending = null;
        Message = string.Empty;
        source.SetResult(answer);
    }
}
