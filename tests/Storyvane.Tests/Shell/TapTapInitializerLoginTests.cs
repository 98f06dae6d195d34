/*
 * Checks the gate's login step against a fake store whose login the test completes or fails by
 * hand. Run starts the step, CompleteLogin or FailLogin ends the pending request, and Frames lets
 * the gate go on from there. A success leads to the play check; a failure leads to a message, and
 * the quit follows once that is answered. The fixture's Events list holds log lines, dialog calls,
 * store calls and quits in one sequence, so order can be compared as well as content.
 */
using Storyvane.Story.UI;
using StoryvanePostProcess.Platform.Store;

namespace Storyvane.Tests.Shell;

public sealed class TapTapInitializerLoginTests
{
    [Fact]
    public void Successful_login_logs_the_user_and_starts_the_check()
    {
        var f = new GateFixture();
        f.Run(f.Gate.LoginTapTap);

        // The name holds "{0}" to show that it is logged as plain text; used as a format string it
        // would be changed or throw.
        f.Store.CompleteLogin(new FakeStoreUser("user-9", "Xiao {0} (user-9)"));
        f.Frames();

        Assert.Equal(["login success:Xiao {0} (user-9)"], f.InfoLines);
        Assert.Equal(["Login", "StartAntiAddiction:user-9"], f.Store.Calls);
        Assert.Empty(f.Dialog.Asked);
        Assert.Equal(0, f.Quits);
    }

    [Fact]
    public void Store_error_writes_its_line_then_asks_then_quits_after_the_answer()
    {
        var f = new GateFixture();
        f.Run(f.Gate.LoginTapTap);

        f.Store.FailLogin(new StoreException(40010, "The player cancelled the TapTap login."));
        f.Frames();

        Assert.Equal(0, f.Quits);
        Assert.Equal([TapTapInitializer.LoginFailedMessage], f.Dialog.Asked);
        f.Dialog.Answer(true);
        f.Frames();

        // The store's code and text are logged before the dialog opens, so they are on record even
        // if the player leaves the message unanswered.
        Assert.Equal(
            [
                "store Login",
                "log encounter exception:40010 message:The player cancelled the TapTap login.",
                "ConfirmationUI ask: 本游戏只能登录并认证实名后游玩，登录已取消，即将退出。",
                "ConfirmationUI answered True",
                "quit",
            ],
            f.Events);
        Assert.Equal(1, f.Store.Count("Login"));
    }

    [Fact]
    public void Cancelled_login_quits_only_after_the_player_closes_the_message_whichever_answer()
    {
        var f = new GateFixture();
        f.Run(f.Gate.LoginTapTap);
        f.Store.FailLogin(new StoreException(40010, "cancelled"));
        // Ten idle frames show that the open message does not time out into a quit.
        f.Frames(10);
        Assert.Equal(0, f.Quits);

        f.Dialog.Answer(false);
        f.Frames();

        Assert.Equal(1, f.Quits);
        Assert.Empty(f.ErrorLines);
    }

    [Fact]
    public void Non_store_failure_writes_no_exception_line_but_still_tells_and_quits()
    {
        var f = new GateFixture();
        f.Run(f.Gate.LoginTapTap);

        // This is not a StoreException, so there is no store code to log, yet the player gets the
        // same message.
        f.Store.FailLogin(new TimeoutException("the network timed out"));
        f.Frames();
        f.Dialog.Answer(true);
        f.Frames();

        Assert.Empty(f.InfoLines);
        Assert.Empty(f.ErrorLines);
        Assert.Equal([TapTapInitializer.LoginFailedMessage], f.Dialog.Asked);
        Assert.Equal(1, f.Quits);
    }

    [Fact]
    public void Login_looks_up_the_dialog_by_kind_so_the_first_registered_confirmation_dialog_is_used()
    {
        var f = new GateFixture(registerDialog: false);
        // The fixture has already registered the privacy dialog, so this one comes second and the
        // lookup by kind passes it over.
        f.UIManager.Register(f.Dialog);
        f.Run(f.Gate.LoginTapTap);
        f.Store.FailLogin(new StoreException(1, "no"));
        f.Frames();

        Assert.Equal([TapTapInitializer.LoginFailedMessage], f.Privacy.Asked);
        Assert.Empty(f.Dialog.Asked);
    }

    [Fact]
    public void Login_without_a_UI_manager_fails_closed_before_any_login_attempt()
    {
        var f = new GateFixture();
        // The UI manager is looked up before the store is called, so its absence stops the step
        // with no login left pending.
        f.Engine.Engine.Services.Remove<IUIManager>();

        f.Run(f.Gate.LoginTapTap);

        Assert.Empty(f.Store.Calls);
        Assert.Contains("no UI manager", Assert.Single(f.ErrorLines), StringComparison.Ordinal);
        Assert.Equal(1, f.Quits);
    }

    [Fact]
    public void Login_failure_without_a_confirmation_dialog_fails_closed_with_the_exception_line_first()
    {
        var f = new GateFixture(registerDialog: false, registerPrivacy: false);
        f.Run(f.Gate.LoginTapTap);

        f.Store.FailLogin(new StoreException(7, "refused"));
        f.Frames();

        Assert.Equal(["log encounter exception:7 message:refused"], f.Events.Where(e => e.StartsWith("log", StringComparison.Ordinal)));
        Assert.Contains("no confirmation dialog", Assert.Single(f.ErrorLines), StringComparison.Ordinal);
        Assert.Equal("quit", f.Events[^1]);
    }
}
