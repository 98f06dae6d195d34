/*
 * Drives a whole PlaySession, with a fake story and a local store, through simulated keys and
 * clicks to see which layer takes them. The constructor logs an adult in and runs frames until the
 * story has started, so each test begins on the story layer with "start" already recorded. Tests
 * then call Open to bring a layer to the front, Give to set input, and Frame to let the session
 * act on it. Input set by Give has no effect until a frame runs, and Frame lets all keys go
 * afterwards. FrontName turns the front layer back into the names that Open accepts.
 */
using System.Numerics;
using Storyvane.Engine;
using Storyvane.Engine.Input;
using Storyvane.Game.Commands;
using Storyvane.Game.Play;
using Storyvane.Game.Shell;
using Storyvane.Game.Shell.Views;
using Storyvane.Store.Accounts;
using Storyvane.Story.UI;
using Storyvane.Tests.Game.Play;
using Storyvane.Tests.Game.UI;
using Storyvane.Tests.Store;

namespace Storyvane.Tests.Game.Input;

/// <summary>
/// The play session's routing table: with each modal layer in front, every key and the store's corner button reach
/// that layer only; nothing behind it (the story, its menus, the store button) reacts.
/// </summary>
public sealed class InputRoutingTests : IDisposable
{
    /// <summary>
    /// Used to work out click positions and expected to match the session's screen size, because
    /// the store button is located from the right edge.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);
    private readonly StoreFixture store = new();
    private readonly UIManager ui = new();
    private readonly ConfirmationDialog generic = new("ConfirmationDialog");
    private readonly ConfirmationDialog privacy = new("PrivacyConfirmationUI") { BodyText = "隐私条款" };
    private readonly FakeStory story;
    private readonly PlaySession session;
    private readonly StoreScreensView screens;
    private readonly StoreAccount adult;

    public InputRoutingTests()
    {
        Engine.MakeCurrent();
        ui.Register(generic);
        ui.Register(privacy);
        // Three lines leave the story something to advance to, so a key that leaks through to it
        // would show up in Calls.
        story = new FakeStory(Engine, "第一句。", "第二句。", "第三句。");
        var permission = new PlayPermission();
        session = new PlaySession(Engine, ui, story, new PlayOptions(), permission);
        screens = new StoreScreensView(store.Client, () => { }, () => { });
        session.AddStoreScreens(screens);
        adult = store.Client.Settings.Accounts[0];
        // The login stays pending until an account is chosen, so its task is not awaited; a frame
        // runs before the choice is made.
        _ = store.Client.LoginAsync();
        Frame();
        store.Client.LoginScreen.Choose(adult);
        // The story starts only once play is permitted, and that may take several frames; the
        // limit of ten makes a stuck start fail at the assertion below instead of hanging.
        permission.Allow();
        for (int i = 0; i < 10 && !story.Started; i++)
        {
            Frame();
        }

        Assert.True(story.Started);
        Assert.Same(adult, store.Client.CurrentUser);
    }

    /// <summary>
    /// The store fixture owns the engine, and the session and story are built on the same one, so
    /// input set here reaches all of them.
    /// </summary>
    private GameEngine Engine => store.Engine.Engine;

    public static TheoryData<string, string> LayersAndInputs()
    {
        // Pairs each of the 7 layers with each of the 21 inputs, giving 147 cases.
        var data = new TheoryData<string, string>();
        string[] layers = ["privacy", "generic", "login", "real-name", "store-menu", "in-game-menu", "quit-question"];
        string[] inputs =
        [
            "Enter", "KeypadEnter", "Space", "Escape", "Tab", "Shift+Tab", "F5", "F6", "Shift+F6", "F9", "F10", "Y", "N",
            "Up", "Down", "Left", "Right", "Alpha1", "LeftControl", "click story", "click store button",
        ];
        foreach (string layer in layers)
        {
            foreach (string input in inputs)
            {
                data.Add(layer, input);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LayersAndInputs))]
    public void Nothing_behind_the_front_layer_reacts(string layer, string input)
    {
        Open(layer);
        // Proves that the layer did open; otherwise the checks below could pass without testing
        // anything.
        Assert.Equal(layer, FrontName());

        Give(input);
        Frame();

        // "start" comes from the constructor, so any further entry means that the input got
        // through to the story.
        Assert.Equal(["start"], story.Calls);
        Assert.False(story.SkipMode);
        Assert.False(story.SkipHeld);
        Assert.Empty(session.Notices.Current);
        Assert.False(screens.Menu.CornerButton.Hovered);
        // The in-game menu may be open only if it is the layer under test. Under any other layer,
        // Escape must not have opened it.
        if (layer != "in-game-menu")
        {
            Assert.False(session.Menu.IsOpen);
        }

        // The same exception for the store menu, which F10 or the corner button would open if they
        // got past the front layer.
        if (layer != "store-menu")
        {
            Assert.False(store.Client.Menu.IsOpen);
        }
    }

    [Fact]
    public void With_no_modal_layer_open_the_story_layer_gets_the_keys_and_the_store_button()
    {
        Give("Space");
        Frame();
        Give("F5");
        Frame();
        // The session's own Frame is called here because the helper would release the key at the
        // end, and skipping is to be seen while Control is still down.
        Give("LeftControl");
        session.Frame();
        Assert.True(story.SkipHeld);
        Release();
        Frame();
        Assert.False(story.SkipHeld);
        Give("click store button");
        Frame();

        // Space advanced and F5 saved, once each. Holding Control and clicking the store button
        // added no story call.
        Assert.Equal(["start", "advance 0", "save 0"], story.Calls);
        Assert.True(store.Client.Menu.IsOpen);
        Assert.Equal("store-menu", FrontName());
    }

    [Fact]
    public void A_layer_that_opens_later_lies_in_front_and_the_ones_behind_are_drawn_dimmed()
    {
        Open("store-menu");
        // The question is left unanswered, so the dialog stays open on top of the store menu.
        _ = generic.AskAsync("您已达游戏时长限制，即将退出。");
        Frame();
        Assert.Equal("generic", FrontName());

        var painter = new RecordingPainter();
        session.Draw(painter);
        // The panels are recognised by width: 560 for the store menu, 860 for the dialog. Taking
        // the first and the last match relies on the rear layer being painted first.
        Vector4 menuPanel = painter.Fills.First(f => f.Rect.Width == 560).Color;
        Vector4 dialogPanel = painter.Fills.Last(f => f.Rect.Width == 860).Color;
        // A layer behind is drawn at 0.45 of its colour, while the front dialog must stay brighter
        // than 0.08.
        Assert.Equal(StorePanel.Panel.X * 0.45f, menuPanel.X, 1e-5);
        Assert.True(dialogPanel.X > 0.08f);

        // Only the dialog may take this Escape; the menu behind it stays open and comes to the
        // front again.
        Give("Escape");
        Frame();
        Assert.False(generic.IsOpen);
        Assert.True(store.Client.Menu.IsOpen);
        Assert.Equal("store-menu", FrontName());
    }

    /// <summary>
    /// Focus starts on the first account, so one step down reaches minor-01; Tab, Tab, Shift+Tab is
    /// also one step net. Up from the first entry lands on one that ends the login without an
    /// account, as Escape does.
    /// </summary>
    [Theory]
    [InlineData("login", new[] { "Down", "Enter" }, "minor-01")]
    [InlineData("login", new[] { "Tab", "Tab", "Shift+Tab", "Space" }, "minor-01")]
    [InlineData("login", new[] { "Up", "Enter" }, null)]
    [InlineData("login", new[] { "Escape" }, null)]
    public async Task The_login_screen_is_used_with_the_keyboard(string layer, string[] keys, string? chosen)
    {
        Open(layer);
        Task<StoreAccount> login = LastLogin!;
        foreach (string key in keys)
        {
            Give(key);
            Frame();
        }

        Frame();
        Assert.False(store.Client.LoginScreen.IsOpen);
        if (chosen is null)
        {
            // Leaving the login screen ends the task with an exception, so it is faulted and not
            // cancelled.
            Assert.True(login.IsFaulted);
        }
        else
        {
            Assert.Equal(chosen, (await login).ObjectId);
        }
    }

    [Fact]
    public void The_store_menu_and_the_in_game_menu_are_used_with_the_keyboard()
    {
        // Down moves from the adult's entry to minor-01, and Enter switches the user and closes
        // the menu.
        Open("store-menu");
        Give("Down");
        Frame();
        Give("Enter");
        Frame();
        Assert.False(store.Client.Menu.IsOpen);
        Assert.Equal("minor-01", store.Client.CurrentUser?.ObjectId);

        Give("Escape");
        Frame();
        Assert.Equal("in-game-menu", FrontName());
        // One step down in the in-game menu is the save entry, which adds "save 0" and closes the
        // menu.
        Give("Down");
        Frame();
        Give("Space");
        Frame();
        Assert.Equal(["start", "save 0"], story.Calls);
        Assert.False(session.Menu.IsOpen);

        Give("Escape");
        Frame();
        // Up in the newly opened menu reaches the entry that asks about quitting; Y then confirms
        // it.
        Give("Up");
        Frame();
        Give("Enter");
        Frame();
        Assert.Equal("quit-question", FrontName());
        Give("Y");
        Frame();
        Assert.True(session.PlayerQuit);
        Assert.True(Engine.Application.QuitRequested);
    }

    [Fact]
    public void F11_and_alt_enter_switch_full_screen_over_any_layer_and_keep_the_choice()
    {
        // Full screen is on with default options. Each switch must also be written to the
        // preferences, as 0 or 1, to outlast the session.
        Assert.True(session.FullScreen);
        Give("F11");
        Frame();
        Assert.False(session.FullScreen);
        Assert.Equal(0, Engine.Preferences.GetInt(PlaySession.FullScreenPreferenceKey));

        _ = generic.AskAsync("确定？");
        Frame();
        // Both keys are set before a single frame, so they count as held together. The dialog
        // staying open shows that the Enter was not also taken as its answer.
        Give("LeftAlt");
        Give("Enter");
        Frame();
        Release();
        Assert.True(session.FullScreen);
        Assert.Equal(1, Engine.Preferences.GetInt(PlaySession.FullScreenPreferenceKey));
        Assert.True(generic.IsOpen);
    }

    public void Dispose() => store.Dispose();

    /// <summary>
    /// Set only by Open("login"), so a test that reads it must open that layer first.
    /// </summary>
    private Task<StoreAccount>? LastLogin { get; set; }

    private void Open(string layer)
    {
        // Dialogs, login and quit question are opened by direct calls, the two menus by their
        // keys, which take effect in the Frame after the switch.
        switch (layer)
        {
            case "privacy":
                _ = privacy.AskAsync(string.Empty);
                break;
            case "generic":
                _ = generic.AskAsync("确定吗？");
                break;
            case "login":
                LastLogin = store.Client.LoginAsync();
                break;
            case "real-name":
                store.Client.StartAntiAddiction("new-01");
                // The real-name screen appears some frames after the check starts. If 120 are not
                // enough, the caller's FrontName assertion fails.
                for (int i = 0; i < 120 && !store.Client.RealNameScreen.IsOpen; i++)
                {
                    Frame();
                }

                break;
            case "store-menu":
                Give("F10");
                break;
            case "in-game-menu":
                Give("Escape");
                break;
            case "quit-question":
                session.AskToQuit();
                break;
        }

        Frame();
        Release();
    }

    /// <summary>
    /// The three confirmation dialogs share one view type, so they are told apart by the dialog
    /// instance behind the view. An unlisted layer yields its type name, which makes a failed
    /// assertion readable.
    /// </summary>
    private string FrontName() => session.Input.Front switch
    {
        StoryLayer => "story",
        LoginScreenView => "login",
        RealNameScreenView => "real-name",
        StoreMenuView => "store-menu",
        Storyvane.Game.UI.InGameMenuView => "in-game-menu",
        Storyvane.Game.UI.ConfirmationDialogView v when v.Dialog == privacy => "privacy",
        Storyvane.Game.UI.ConfirmationDialogView v when v.Dialog == generic => "generic",
        Storyvane.Game.UI.ConfirmationDialogView v when v.Dialog == session.QuitDialog => "quit-question",
        var other => other.GetType().Name,
    };

    private void Give(string input)
    {
        InputState state = Engine.Input;
        switch (input)
        {
            case "click story":
                Click(new Vector2(640, 600));
                break;
            case "click store button":
                // The store button sits in the top right corner; on a 1280 wide screen this is the
                // point (1174, 38).
                Click(new Vector2(Screen.X - 106, 38));
                break;
            default:
                foreach (string part in input.Split('+'))
                {
                    // "Shift+F6" presses LeftShift and then F6, both down for the same frame.
                    // Other names must match a Key member exactly, or Enum.Parse throws.
                    state.PressKey(Enum.Parse<Key>(part == "Shift" ? "LeftShift" : part));
                }

                break;
        }
    }

    /// <summary>Moves the pointer over a point, presses there in one frame and releases in the next.</summary>
    private void Click(Vector2 at)
    {
        // The move gets a frame before the press. The release is only set here, so the caller must
        // run one more Frame for the click to complete.
        Engine.Input.PointerPosition = at;
        Frame();
        Engine.Input.PressPointer(PointerButton.Left);
        Frame();
        Engine.Input.ReleasePointer(PointerButton.Left);
    }

    private void Release()
    {
        // Releases every key there is, so callers need not remember which ones they pressed.
        foreach (Key key in Enum.GetValues<Key>())
        {
            Engine.Input.ReleaseKey(key);
        }
    }

    /// <summary>
    /// Input is read inside session.Frame, so the keys may be released only after it; the other way
    /// round no key would be seen.
    /// </summary>
    private void Frame()
    {
        session.Frame();
        Release();
    }
}
