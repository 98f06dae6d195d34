/*
 * Checks what the gate does with the verdict codes the store sends to OnAntiAddictionCallback.
 * Code 500 allows play and is just logged. The other codes tested stop play: the message for the
 * code is shown, the answer is awaited, and then the quit and the log line follow in that order.
 * Most tests call the callback directly, and one goes through Initialize to show that it is the
 * one registered with the store.
 */
using Storyvane.Story.UI;

namespace Storyvane.Tests.Shell;

public sealed class TapTapInitializerVerdictTests
{
    /// <summary>
    /// Five codes have a message of their own. The last three rows share the general one, which
    /// covers unlisted codes: 9001 sits next to 9002 without matching it, and -500 is not taken for
    /// 500.
    /// </summary>
    [Theory]
    [InlineData(1000, "您已登出TapTap账号，即将退出。")]
    [InlineData(1001, "您已切换TapTap账号，即将退出。")]
    [InlineData(1030, "您的TapTap账号当前无法游戏，即将退出。")]
    [InlineData(1050, "您已达游戏时长限制，即将退出。")]
    [InlineData(9002, "实名认证已取消，即将退出。")]
    [InlineData(0, "登陆已取消，即将退出。")]
    [InlineData(9001, "登陆已取消，即将退出。")]
    [InlineData(-500, "登陆已取消，即将退出。")]
    public void A_verdict_that_stops_play_shows_its_message_then_quits_after_the_answer_then_logs(int code, string message)
    {
        var f = new GateFixture();

        f.Run(() => f.Gate.OnAntiAddictionCallback(code, "store says no"));
        Assert.Equal([message], f.Dialog.Asked);
        Assert.Equal(0, f.Quits);
        Assert.Empty(f.InfoLines);

        // A refusal leads to the quit as well, since the dialog informs the player and offers no
        // way to play on.
        f.Dialog.Answer(false);
        f.Frames();

        Assert.Equal(
            [$"ConfirmationUI ask: {message}", "ConfirmationUI answered False", "quit", $"log code: {code} error Message: store says no"],
            f.Events);
    }

    [Fact]
    public void Verdict_500_writes_only_the_log_line()
    {
        var f = new GateFixture();

        f.Run(() => f.Gate.OnAntiAddictionCallback(500, "play allowed"));

        Assert.Equal(["log code: 500 error Message: play allowed"], f.Events);
    }

    /// <summary>
    /// These texts would break if used as a format string: "{{doubled}}" would lose a pair of
    /// braces, and a lone brace would throw a FormatException.
    /// </summary>
    [Theory]
    [InlineData(500, "bad {0} value")]
    [InlineData(500, "lone { brace")]
    [InlineData(1050, "lone } brace {1")]
    [InlineData(1050, "{{doubled}}")]
    public void The_error_message_reaches_the_log_unchanged(int code, string errorMsg)
    {
        var f = new GateFixture();

        f.Run(() => f.Gate.OnAntiAddictionCallback(code, errorMsg));
        if (code != 500)
        {
            f.Dialog.Answer(true);
            f.Frames();
        }

        Assert.Equal([$"code: {code} error Message: {errorMsg}"], f.InfoLines);
        Assert.Empty(f.ErrorLines);
    }

    [Fact]
    public void A_second_verdict_while_the_first_message_is_open_quits_and_logs_at_once()
    {
        var f = new GateFixture();
        f.Run(() => f.Gate.OnAntiAddictionCallback(1050, "time is up"));

        // The dialog refuses a second question while one is open. The gate does not wait in that
        // case, so this verdict quits and logs now while the first still waits for its answer,
        // which later brings a second quit.
        f.Run(() => f.Gate.OnAntiAddictionCallback(1000, "logged out"));

        Assert.Equal(
            [
                "ConfirmationUI ask: 您已达游戏时长限制，即将退出。",
                "ConfirmationUI refused: 您已登出TapTap账号，即将退出。",
                "quit",
                "log code: 1000 error Message: logged out",
            ],
            f.Events);
        Assert.True(f.Dialog.IsOpen);

        f.Dialog.Answer(true);
        f.Frames();
        Assert.Equal(["quit", "log code: 1050 error Message: time is up"], f.Events[^2..]);
        Assert.Equal(2, f.Quits);
    }

    [Fact]
    public void Verdicts_go_to_the_callback_the_gate_registered_with_the_store()
    {
        var f = new GateFixture();
        f.Agree();
        f.Run(f.Gate.Initialize);

        f.Run(() => f.Store.Callback!(1030, "outside the period"));

        Assert.Equal(["您的TapTap账号当前无法游戏，即将退出。"], f.Dialog.Asked);
    }

    [Fact]
    public void Without_a_confirmation_dialog_a_stopping_verdict_fails_closed_without_its_log_line_but_500_still_logs()
    {
        var f = new GateFixture(registerDialog: false, registerPrivacy: false);

        f.Run(() => f.Gate.OnAntiAddictionCallback(1050, "time is up"));
        // Code 500 needs no dialog, so it is logged even though the verdict before it failed for
        // want of one.
        f.Run(() => f.Gate.OnAntiAddictionCallback(500, "ok"));

        Assert.Equal(["log code: 500 error Message: ok"], f.Events.Where(e => e.StartsWith("log", StringComparison.Ordinal)));
        Assert.Contains("no confirmation dialog", Assert.Single(f.ErrorLines), StringComparison.Ordinal);
        Assert.Equal(1, f.Quits);
        Assert.True(f.Events.IndexOf("quit") > f.Events.FindIndex(e => e.StartsWith("Error", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The UI manager is looked up before the code is acted on, so even 500 fails here without its
    /// log line. The quit still depends on the code: none for 500, one for 1050.
    /// </summary>
    [Theory]
    [InlineData(500, 0)]
    [InlineData(1050, 1)]
    public void Without_a_UI_manager_a_verdict_fails_before_its_log_line_and_only_a_stopping_one_quits(int code, int quits)
    {
        var f = new GateFixture();
        f.Engine.Engine.Services.Remove<IUIManager>();

        f.Run(() => f.Gate.OnAntiAddictionCallback(code, "msg"));

        Assert.Empty(f.InfoLines);
        Assert.Contains("OnAntiAddictionCallback", Assert.Single(f.ErrorLines), StringComparison.Ordinal);
        Assert.Equal(quits, f.Quits);
    }
}
