/*
 * Covers the confirmation dialog and the way UIs are registered from configuration. AskAsync opens
 * the dialog and returns a task that stays pending until Confirm or Cancel closes it with true or
 * false, and one question can be open at a time. UIKinds turns "Name:Kind" entries into UIs inside
 * a UIManager, which finds them by name or by type.
 */
using Storyvane.Story.Services;
using Storyvane.Story.UI;

namespace Storyvane.Tests.Story.UI;

public sealed class ConfirmationDialogTests
{
    [Fact]
    public async Task An_ask_while_the_dialog_is_open_completes_at_once_with_false_and_shows_nothing()
    {
        var dialog = new ConfirmationDialog("ConfirmationUI");
        // Kept without awaiting, since nothing here closes the dialog and an await would never
        // return.
        Task<bool> first = dialog.AskAsync("第一个问题");

        Task<bool> second = dialog.AskAsync("第二个问题");

        Assert.True(second.IsCompletedSuccessfully);
        Assert.False(await second);
        Assert.Equal("第一个问题", dialog.Message);
        Assert.Equal(1, dialog.ShownCount);
        Assert.False(first.IsCompleted);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Closing_completes_the_ask_with_the_choice_and_the_dialog_can_ask_again(bool confirm)
    {
        var dialog = new ConfirmationDialog("ConfirmationUI");
        Task<bool> ask = dialog.AskAsync("继续吗？");

        if (confirm)
        {
            dialog.Confirm();
        }
        else
        {
            dialog.Cancel();
        }

        Assert.False(dialog.IsOpen);
        Assert.False(dialog.AskAsync("再问一次").IsCompleted);
        Assert.Equal(2, dialog.ShownCount);
        // Awaited after the dialog has been opened again, which shows that a new question does not
        // disturb the earlier answer.
        Assert.Equal(confirm, await ask);
    }

    [Fact]
    public void Configured_uis_are_registered_in_order_by_name_and_kind()
    {
        var manager = new UIManager();
        var configuration = new UIConfiguration { UIs = ["Privacy:ConfirmationDialog", "Main:ConfirmationDialog"] };

        UIKinds.CreateDefault().RegisterAll(configuration, manager);

        Assert.Equal(["Privacy", "Main"], manager.All.Select(ui => ui.Name));
        // Both entries are confirmation dialogs, so lookup by type must settle on one: the first
        // registered.
        Assert.Same(manager.GetUI("Privacy"), manager.GetUI<IConfirmationDialog>());
        Assert.IsType<ConfirmationDialog>(manager.GetUI("Main"));
    }

    [Theory]
    [InlineData("NoKind", "is not \"Name:Kind\"")]
    [InlineData("X:Slideshow", "unknown UI kind 'Slideshow'")]
    [InlineData(null, "is null")]
    public void A_bad_ui_entry_is_a_clear_error(string? entry, string problem)
    {
        // The null-forgiving mark only quiets the compiler. The null case really puts null in the
        // list, as a settings file can.
        var error = Assert.Throws<FormatException>(() => UIKinds.CreateDefault().RegisterAll(new UIConfiguration { UIs = [entry!] }, new UIManager()));

        Assert.Contains("UIConfiguration.UIs[0]", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_ui_configuration_is_edited_in_the_project_settings()
    {
        Assert.NotNull(Attribute.GetCustomAttribute(typeof(UIConfiguration), typeof(EditInProjectSettingsAttribute)));
    }
}
