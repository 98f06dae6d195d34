/*
 * Stands in for a dialog in the gate tests: AskAsync hands out a task that stays open until the
 * test calls Answer. One question can be open at a time.
 */
using Storyvane.Story.UI;

namespace Storyvane.Tests.Shell;

/// <summary>A confirmation dialog answered by hand; every ask is written to the shared event list.</summary>
internal sealed class FakeConfirmationDialog(string name, List<string> events) : IConfirmationDialog
{
    private TaskCompletionSource<bool>? pending;

    public string Name { get; } = name;

    public bool IsOpen => pending is not null;

    public List<string> Asked { get; } = [];

    public Task<bool> AskAsync(string message)
    {
        // A second question gets false at once and is logged, but is not added to Asked.
        if (pending is not null)
        {
            events.Add($"{Name} refused: {message}");
            return Task.FromResult(false);
        }

        Asked.Add(message);
        events.Add($"{Name} ask: {message}");
        pending = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        return pending.Task;
    }

    public void Answer(bool confirm)
    {
        TaskCompletionSource<bool> source = pending ?? throw new InvalidOperationException($"{Name} is not open.");
        // Cleared before the result is set, so the code that resumes can ask again.
        pending = null;
        events.Add($"{Name} answered {confirm}");
        source.SetResult(confirm);
    }
}
