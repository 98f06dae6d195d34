/*
 * Runs the start-up gate, the play permission and a play session together against a store with
 * chosen latency and failures, and checks when the story may begin. The store's answers reach the
 * permission through an adapter, and the session waits on that permission before it starts the
 * story. Start wires these up and only posts the gate's work, so nothing moves until a test calls
 * session.Frame. The engine, the UI manager, the generic dialog and the permission are shared by
 * the helpers within one test.
 */
using Storyvane.Engine;
using Storyvane.Engine.Input;
using Storyvane.Game.Commands;
using Storyvane.Game.Play;
using Storyvane.Game.Shell;
using Storyvane.Story.UI;
using Storyvane.Tests.Game.Play;
using Storyvane.Tests.Shell;
using Storyvane.Tests.TestSupport;
using StoryvanePostProcess.Platform.Store;

namespace Storyvane.Tests.Game.Shell;

/// <summary>The story starts on the start-up gate's go, whatever the store's latency, and never after a refusal.</summary>
public sealed class StartupGoTests
{
    /// <summary>
    /// Upper bound for the waiting loops. The slowest case waits 10 frames for the current user, 10
    /// for the login and 10 for the verdict, about 30 in all, so 600 leaves ample room.
    /// </summary>
    private const int Frames = 600;
    private readonly EngineFixture f = new(1.0 / 60);
    private readonly UIManager ui = new();
    private readonly ConfirmationDialog generic = new("ConfirmationDialog");
    private readonly PlayPermission permission = new();

    public StartupGoTests()
    {
        ui.Register(generic);
        ui.Register(new ConfirmationDialog(TapTapInitializer.PrivacyUIName));
        // With this preference set the gate goes on without an answer to the privacy dialog, which
        // no test here gives.
        Engine.Preferences.SetInt(TapTapInitializer.PrivacyPreferenceKey, 1);
        Engine.Services.Set<IUIManager>(ui);
    }

    private GameEngine Engine => f.Engine;

    /// <summary>
    /// With loggedIn true the store returns a current user and the gate skips the login, so two
    /// latencies pass before the verdict; otherwise three do.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(10, false)]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    [InlineData(10, true)]
    public void The_story_starts_only_after_the_verdict_500_whatever_the_latency(int latency, bool loggedIn)
    {
        var store = new LatentStoreSdk(Engine, latency) { CurrentUser = loggedIn ? new FakeStoreUser("adult-01", "林晓 (adult-01)") : null };
        (FakeStory story, PlaySession session) = Start(store);

        long startedAt = -1;
        for (int i = 0; i < Frames && startedAt < 0; i++)
        {
            session.Frame();
            if (story.Started)
            {
                startedAt = Engine.Time.FrameCount;
                // VerdictFrame is -1 until the store delivers, so this catches a start that comes
                // before the verdict at the very frame it happens.
                Assert.True(store.VerdictFrame >= 0, "the story started before the verdict");
            }
        }

        // The story may begin on the verdict's own frame or the one after, but no later.
        Assert.True(startedAt >= store.VerdictFrame && startedAt - store.VerdictFrame <= 1, $"verdict at frame {store.VerdictFrame}, story at {startedAt}");
        Assert.True(permission.IsAllowed);
        Assert.Contains("code: 500 error Message: play allowed", f.Log.Messages);
        Assert.False(Engine.Application.QuitRequested);
    }

    [Fact]
    public void A_store_that_never_answers_never_starts_the_story()
    {
        (FakeStory story, PlaySession session) = Start(new LatentStoreSdk(Engine, latency: null));

        for (int i = 0; i < Frames; i++)
        {
            session.Frame();
        }

        Assert.False(story.Started);
        // A silent store leaves the permission pending, neither granted nor refused, and the
        // outcome still maps to the refused exit code.
        Assert.False(permission.Allowed.IsCompleted);
        Assert.Equal(ExitCodes.PlayRefused, PlayOutcome.Of(session).ExitCode);
    }

    /// <summary>
    /// The store stays silent, so the session remains in its waiting state throughout. Shortcut
    /// keys and menu items must then reach neither the story nor the confirmation dialog, and the
    /// player sees the not-yet notice instead.
    /// </summary>
    [Fact]
    public void Before_the_go_no_key_or_menu_item_reaches_the_story()
    {
        (FakeStory story, PlaySession session) = Start(new LatentStoreSdk(Engine, latency: null));
        session.Frame();

        foreach (Key key in new[] { Key.Enter, Key.Space, Key.F5, Key.F9, Key.F6, Key.Tab })
        {
            Press(session, key);
        }

        Engine.Input.PressKey(Key.LeftShift);
        Press(session, Key.F7);
        Engine.Input.ReleaseKey(Key.LeftShift);
        Press(session, Key.Escape);
        Assert.True(session.Menu.IsOpen);
        foreach (string item in new[] { "快速读档", "快速存档", "读档", "存档" })
        {
            // Activating an item can close the menu, so Escape opens it again before the next item
            // is looked up.
            if (!session.Menu.IsOpen)
            {
                Press(session, Key.Escape);
            }

            session.Menu.ButtonOf(item).Activate();
            session.Frame();
        }

        Assert.Empty(story.Calls);
        Assert.False(story.Started);
        Assert.False(generic.IsOpen);
        Assert.Contains(PlaySession.NotYetMessage, session.Notices.Current);
    }

    /// <summary>
    /// Holds the key down for exactly one frame. The release matters because Escape is sent
    /// repeatedly and has to count as a new press each time.
    /// </summary>
    private void Press(PlaySession session, Key key)
    {
        Engine.Input.PressKey(key);
        session.Frame();
        Engine.Input.ReleaseKey(key);
    }

    /// <summary>
    /// The reason joins the gate's wording with the store's own text: verdict 1050 arrives with the
    /// message "stopped" and gives "verdict 1050: stopped". In the first two rows the registered
    /// generic dialog tells the player, in the last two the session's farewell dialog does.
    /// </summary>
    [Theory]
    [InlineData("verdict 1050", "verdict 1050: stopped", false)]
    [InlineData("login fails", "the login failed (code 100003): The player cancelled the TapTap login.", false)]
    [InlineData("current user fails", "the store's current-user request failed: the store could not be reached", true)]
    [InlineData("bad credentials", "the store refused the game's credentials: The store client configuration is invalid: the client token is too short.", true)]
    public void A_gate_failure_never_starts_the_story_and_the_player_is_told(string failure, string reason, bool sessionTells)
    {
        // Exactly one setting departs from a working store per row; a failure text that matched
        // none of these would leave a store that allows play.
        var store = new LatentStoreSdk(Engine, latency: 2)
        {
            Verdict = failure == "verdict 1050" ? 1050 : 500,
            FailLogin = failure == "login fails",
            FailCurrentUser = failure == "current user fails",
            FailSetUp = failure == "bad credentials",
        };
        (FakeStory story, PlaySession session) = Start(store);

        for (int i = 0; i < 120; i++)
        {
            session.Frame();
        }

        Assert.False(story.Started);
        Assert.Equal(reason, permission.Refusal?.Reason);
        Assert.True(permission.Allowed.IsFaulted);
        ConfirmationDialog told = sessionTells ? session.FarewellDialog : generic;
        Assert.True(told.IsOpen, "the player is not told why the game ends");
        // The session keeps running while the dialog is open, so the player can read the reason;
        // confirming it is what lets the session stop.
        Assert.False(session.ShouldStop);

        told.Confirm();
        for (int i = 0; i < 3; i++)
        {
            session.Frame();
        }

        Assert.True(session.ShouldStop);
        Assert.False(story.Started);
        Assert.Equal(ExitCodes.PlayRefused, PlayOutcome.Of(session).ExitCode);
    }

    private (FakeStory Story, PlaySession Session) Start(IStoreSdk store)
    {
        // The adapter stands between gate and store so that the permission learns of answers and
        // failures; it has to be registered before the gate runs and asks for the store.
        Engine.Services.Set<IStoreSdk>(new PlayPermissionAdapter(store, permission));
        permission.RefuseOnQuit(Engine);
        var gate = (TapTapInitializer)Engine.Scene.CreateObject("Startup").AddComponent(
            typeof(TapTapInitializer), c => ((TapTapInitializer)c).ConfigureStore(GateFixture.ClientId, GateFixture.ClientToken, GateFixture.ServerUrl));
        var story = new FakeStory(Engine, "第一句。");
        var session = new PlaySession(Engine, ui, story, new PlayOptions(), permission);
        // Posted and not called, so the gate begins inside the frame loop, after the session
        // exists and is waiting.
        Engine.Scheduler.Post(gate.Initialize);
        return (story, session);
    }
}
