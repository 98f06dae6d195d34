using System.Numerics;
using Storyvane.Engine;
using Storyvane.Engine.Input;
using Storyvane.Game.Commands;
using Storyvane.Game.Input;
using Storyvane.Game.Inspector;
using Storyvane.Game.Shell;
using Storyvane.Game.Shell.Views;
using Storyvane.Game.UI;
using Storyvane.Story.Reading;
using Storyvane.Story.Saves;
using Storyvane.Story.UI;

namespace Storyvane.Game.Play;

/// <summary>
/// One play: owns the one input routing table (<see cref="Input"/>), starts the story, runs the engine frame and
/// keeps the views up to date.
/// </summary>
/// <remarks>
/// <para>Order of one frame: the unattended key presses due now go into the input; F11 or Alt+Enter switch full
/// screen (the window's keys, whatever is in front); then the input goes to exactly one layer: the front-most open
/// modal layer (a dialog, a store screen, the store menu, the in-game menu, the quit question), or, when none is
/// open, the story layer (<see cref="StoryLayer"/>). The story engine reads no keys: the story layer calls its
/// commands. Then the dialog auto-confirm, the engine frame and the views.</para>
/// <para>An auto-advancing run confirms every open dialog after the auto-advance delay, so it also passes the
/// start-up gate; the story advances its lines after the same delay, and not while a modal layer is open.</para>
/// </remarks>
internal sealed class PlaySession
{
    /// <summary>Preference holding 1 for full screen, 0 for a window (absent: the display set-up's request).</summary>
    public const string FullScreenPreferenceKey = "full_screen";

    public const string KeyHint = "Enter/空格 继续 · PageUp 回退 · L/滚轮 记录 · A 自动 · H 隐藏 · S 存档 · F5/F9 快速存读 · 按住 Ctrl 快进 · Esc 菜单 · F11 全屏";

    public const string QuitQuestion = "确定要退出游戏吗？未保存的进度将会丢失。";

    private readonly PlayOptions options;
    private readonly IConfirmationDialog? generic;
    private readonly List<ConfirmationDialogView> dialogViews = [];
    private readonly Queue<ScheduledKeyPress> presses;
    private readonly List<Key> releaseNextFrame = [];
    private double dialogShownAt = -1;
    private double finishedAt = -1;
    private bool loadPending;
    private bool fullScreen = true;
    private bool titleShown;
    private bool hiddenByPlayer;

    public PlaySession(GameEngine engine, UIManager uiManager, IStoryPlayback story, PlayOptions options, PlayPermission permission)
    {
        Engine = engine;
        Story = story;
        Permission = permission;
        this.options = options;
        engine.Scene.CreateObject("PlaySession").AddComponent<SessionDriver>().Session = this;
        presses = new Queue<ScheduledKeyPress>(options.KeyPresses);
        Input = new InputRouter(new StoryLayer(this));
        foreach (ConfirmationDialog dialog in uiManager.All.OfType<ConfirmationDialog>())
        {
            AddDialog(dialog);
        }

        generic = uiManager.GetUI<IConfirmationDialog>();
        var actions = new ScreenActions(SaveWithThumbnail, Story.LoadFrom, Notices.Show, () => Story.Started && !Story.Finished);
        Title = new TitleScreenView(TitlePicture(options), () => Story.Started, TitleItems());
        Input.Add(Title);
        SaveLoad = new SaveLoadScreenView(() => Story.Saves, generic, actions);
        Input.Add(SaveLoad);
        Backlog = new BacklogView();
        Input.Add(Backlog);
        Settings = new SettingsView(() => Story.Settings, ApplySettings, () => FullScreen, ToggleFullScreen);
        Input.Add(Settings);
        Menu = new InGameMenuView(DefaultMenuItems(), () => ButtonPointerEnter?.Invoke(), () => ButtonPointerExit?.Invoke());
        Choices = new ChoiceMenuView(() => ButtonPointerEnter?.Invoke(), () => ButtonPointerExit?.Invoke());
        Input.Add(Menu);
        QuitDialog = new ConfirmationDialog("QuitConfirmation") { Title = "退出游戏", ConfirmText = "退出", CancelText = "继续游戏" };
        AddDialog(QuitDialog);
        FarewellDialog = new ConfirmationDialog("Farewell") { Title = "无法开始游戏", ConfirmText = "退出", CancelText = "关闭", NoticeRule = _ => true };
        AddDialog(FarewellDialog);
        permission.Refused += OnRefused;
        if (permission.Refusal is { } early)
        {
            OnRefused(early);
        }

        if (engine.Preferences.HasKey(FullScreenPreferenceKey))
        {
            fullScreen = engine.Preferences.GetInt(FullScreenPreferenceKey) == 1;
        }

        story.Settings = ReaderSettings.Load(engine.Preferences) with { FullScreen = fullScreen };
        Notices.Hint = KeyHint;
        story.AutoAdvanceSeconds = options.AutoAdvance;
        story.AutoAdvancePaused = () => Input.ModalOpen;
        story.Notice += Notices.Show;
    }

    public GameEngine Engine { get; }

    public IStoryPlayback Story { get; }

    /// <summary>The one table that decides who gets each frame's keys and pointer.</summary>
    public InputRouter Input { get; }

    /// <summary>The title menu shown after the start-up gate (when <see cref="PlayOptions.ShowTitle"/>).</summary>
    public TitleScreenView Title { get; }

    /// <summary>The save and load screen.</summary>
    public SaveLoadScreenView SaveLoad { get; }

    /// <summary>The backlog of the lines read.</summary>
    public BacklogView Backlog { get; }

    /// <summary>The settings screen.</summary>
    public SettingsView Settings { get; }

    /// <summary>
    /// Asks the window for a small picture of the next frame before the UI is drawn (a save's thumbnail); null
    /// without a window.
    /// </summary>
    public Action<Action<byte[]>>? RequestScenePicture { get; set; }

    /// <summary>The player hid the text box (H or a right click); any key or click that would go on shows it again.</summary>
    public bool TextBoxHiddenByPlayer
    {
        get => hiddenByPlayer;
        set => hiddenByPlayer = value;
    }

    /// <summary>The menu Escape opens over the story.</summary>
    public InGameMenuView Menu { get; }

    /// <summary>The start-up gate's go, on which the story starts.</summary>
    public PlayPermission Permission { get; }

    /// <summary>Tells the player why the game ends when the start-up gate does not (bad store settings, bad credentials).</summary>
    public ConfirmationDialog FarewellDialog { get; }

    /// <summary>The question asked before the game quits from the menu.</summary>
    public ConfirmationDialog QuitDialog { get; }

    /// <summary>The store menu, whose corner button and F10 the story layer serves; null without a store.</summary>
    public StoreMenuView? StoreMenu { get; private set; }

    public TextBoxView TextBox { get; } = new();

    /// <summary>True when F12 may show the live inspector (a development build, or <c>--inspector</c>).</summary>
    public bool InspectorAvailable { get; set; }

    /// <summary>True while the live inspector is shown (F12 switches it).</summary>
    public bool InspectorVisible { get; set; }

    /// <summary>The inspector's rows, read when it is drawn; null without an inspector.</summary>
    public Func<IReadOnlyList<InspectorRow>>? InspectorRows { get; set; }

    /// <summary>The menu of the story's choice, served by the story layer.</summary>
    public ChoiceMenuView Choices { get; private set; } = null!;

    public NoticeView Notices { get; } = new();

    public IReadOnlyList<ConfirmationDialogView> DialogViews => dialogViews;

    /// <summary>The skip switch (Tab), for this run only: every start begins with skip off.</summary>
    public bool SkipToggle => Story.SkipMode;

    /// <summary>True once the player chose to quit (the menu's quit, confirmed).</summary>
    public bool PlayerQuit { get; private set; }

    /// <summary>The window, when there is one; full screen follows the stored choice.</summary>
    public IWindowControl? Window { get; set; }

    /// <summary>The full-screen choice: the stored one, else on (what the display set-up asks for).</summary>
    public bool FullScreen => Window?.FullScreen ?? fullScreen;

    /// <summary>The full-screen choice stored in the preferences, or null when the player never chose.</summary>
    public bool? StoredFullScreen => Engine.Preferences.HasKey(FullScreenPreferenceKey) ? fullScreen : null;

    /// <summary>Size of the drawing area; the window host sets it each frame.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Text widths for layout; the window host sets the font's measure, headless runs keep the estimate.</summary>
    public Func<string, float, float> Measure { get; set; } = EstimateWidth;

    /// <summary>Simulated (unscaled) seconds since the start.</summary>
    public double Now => Engine.Time.UnscaledTime;

    /// <summary>The pointer entered a button of a dialog (for the cursor).</summary>
    public event Action? ButtonPointerEnter;

    /// <summary>The pointer left a button of a dialog.</summary>
    public event Action? ButtonPointerExit;

    /// <summary>
    /// True when the run should end: quit was asked (and the player has read why, when the game had to tell), the
    /// time limit passed, or an unattended story ended.
    /// </summary>
    public bool ShouldStop =>
        (Engine.Application.QuitRequested && !FarewellDialog.IsOpen)
        || (options.MaxTime is { } max && Now >= max)
        || (options.Unattended && options.MaxTime is null && finishedAt >= 0 && Now - finishedAt >= 1.0);

    /// <summary>Runs one frame without a window: <see cref="BeforeTick"/>, the engine frame, <see cref="AfterTick"/>.</summary>
    public void Frame()
    {
        Engine.Tick();
        AfterTick();
    }

    /// <summary>
    /// The frame's input routing, the story start and the dialog auto-confirm. Runs at the start of the engine
    /// frame (from <see cref="SessionDriver"/>), after the host fed the input and before the story reads it.
    /// </summary>
    public void BeforeTick()
    {
        InputState input = Engine.Input;
        foreach (Key key in releaseNextFrame)
        {
            input.ReleaseKey(key);
        }

        releaseNextFrame.Clear();
        while (presses.Count > 0 && presses.Peek().Time <= Now)
        {
            Key key = presses.Dequeue().Key;
            input.PressKey(key);
            releaseNextFrame.Add(key);
        }

        HandleWindowKeys(input);
        Input.Route(input, ScreenSize, Measure);
        StartStoryWhenAllowed();
        AutoConfirmDialogs();
    }

    /// <summary>Brings the views up to date with the frame that ran (the window host calls it before drawing).</summary>
    public void AfterTick() => UpdateViews();

    /// <summary>
    /// Work done after the start-up gate's go and before the story (or the title) is shown, one share a frame: it
    /// returns true when it is finished. The window's warm-up of the story's shaders and textures; null without one.
    /// </summary>
    public Func<bool>? PrepareStory { get; set; }

    /// <summary>True while <see cref="PrepareStory"/> runs: the gate has said go and the story waits for it.</summary>
    public bool Preparing { get; private set; }

    /// <summary>Shown while the story is being prepared.</summary>
    public const string PreparingHint = "正在准备画面……";

    /// <summary>
    /// The story starts on the start-up gate's go (the first verdict 500), never before and never after a refusal;
    /// when there is preparing to do, on the frame it finishes.
    /// </summary>
    private void StartStoryWhenAllowed()
    {
        if (Story.Started && Preparing)
        {
            // The story began another way while it was prepared (a save loaded from the menu): preparing ends there.
            Preparing = false;
            PrepareStory = null;
        }

        if (!Story.Started && Permission.IsAllowed)
        {
            if (PrepareStory is { } prepare)
            {
                Preparing = true;
                if (!prepare())
                {
                    return;
                }

                PrepareStory = null;
                Preparing = false;
            }

            if (options.ShowTitle)
            {
                if (!titleShown)
                {
                    titleShown = true;
                    Title.Open();
                }

                return;
            }

            Story.Start();
        }
    }

    private void OnRefused(PlayRefusal refusal)
    {
        Engine.Log.Error("Play was refused: {0}", refusal.Reason);
        if (refusal.PlayerMessage is { } message)
        {
            _ = TellAndQuitAsync(message);
        }
    }

    /// <summary>Shows the player why the game ends (when the gate shows nothing itself), then makes sure it quits.</summary>
    private async Task TellAndQuitAsync(string message)
    {
        await FarewellDialog.AskAsync(message);
        if (!Engine.Application.QuitRequested)
        {
            Engine.Application.RequestQuit();
        }
    }

    /// <summary>Switches skip on or off for this run (never stored: a new start begins with skip off).</summary>
    public void SetSkipToggle(bool on)
    {
        Story.SkipMode = on;
        Notices.Show(on ? "快进：开" : "快进：关");
    }

    /// <summary>Switches between full screen and a window and stores the choice.</summary>
    public void ToggleFullScreen()
    {
        fullScreen = !FullScreen;
        Engine.Preferences.SetInt(FullScreenPreferenceKey, fullScreen ? 1 : 0);
        Engine.Preferences.Save();
        if (Window is { } window)
        {
            window.FullScreen = fullScreen;
        }
    }

    /// <summary>Adds a modal layer (a screen of the game or of the store) to the input routing.</summary>
    public void AddLayer(IInputLayer layer) => Input.Add(layer);

    /// <summary>Adds the store's screens: the login and real-name screens and the store menu, with its corner button.</summary>
    public void AddStoreScreens(StoreScreensView screens)
    {
        StoreMenu = screens.Menu;
        foreach (IInputLayer layer in screens.Layers)
        {
            Input.Add(layer);
        }
    }

    /// <summary>Asks whether to quit; a confirmed quit is the player's and ends the game.</summary>
    public void AskToQuit() => _ = AskToQuitAsync();

    private async Task AskToQuitAsync()
    {
        if (await QuitDialog.AskAsync(QuitQuestion))
        {
            PlayerQuit = true;
            Engine.Log.Info("The player quit.");
            Engine.Application.RequestQuit();
        }
    }

    /// <summary>Shown when a menu item that needs the story is chosen before the start-up gate's go.</summary>
    public const string NotYetMessage = "启动检查尚未完成，请稍候。";

    /// <summary>An action on the story, done only after the start-up gate's go (a load must not start the story early).</summary>
    private Action Playing(Action action) => () =>
    {
        if (Permission.IsAllowed)
        {
            action();
        }
        else
        {
            Notices.Show(NotYetMessage);
        }
    };

    private IEnumerable<MenuItem> DefaultMenuItems() =>
    [
        new MenuItem("继续游戏", () => { }),
        new MenuItem("快速存档", Playing(() => Story.QuickSave())),
        new MenuItem("快速读档", Playing(() => AskAndLoad(0))),
        new MenuItem("存档", Playing(OpenSaveScreen)),
        new MenuItem("读档", Playing(() => SaveLoad.Open(SaveScreenMode.Load))),
        new MenuItem("对话记录", Playing(OpenBacklog)),
        new MenuItem("设置", () => Settings.Open()),
        new MenuItem(() => FullScreen ? "窗口模式" : "全屏模式", ToggleFullScreen),
        new MenuItem("退出游戏", AskToQuit),
    ];

    private IEnumerable<(MenuItem, Func<bool>)> TitleItems() =>
    [
        (new MenuItem("开始游戏", Story.Start), () => true),
        (new MenuItem("继续游戏", ContinueNewest), () => NewestSave() is not null),
        (new MenuItem("读取存档", () => SaveLoad.Open(SaveScreenMode.Load)), () => true),
        (new MenuItem("设置", () => Settings.Open()), () => true),
        (new MenuItem("退出游戏", AskToQuit), () => true),
    ];

    /// <summary>The title picture: the first scene's background of the content folder, or none.</summary>
    private string? TitlePicture(PlayOptions playOptions)
    {
        string root = GameComposition.ResolveContentRoot(playOptions);
        string file = Path.Combine(root, "bg", "night_street.png");
        return File.Exists(file) ? file : null;
    }

    /// <summary>The readable save written last (the quick save and the numbered slots), or null.</summary>
    public string? NewestSave()
    {
        SaveStore saves = Story.Saves;
        return Enumerable.Range(1, SaveStore.SlotCount).Select(SaveStore.Slot).Prepend(SaveStore.QuickSlot)
            .Where(saves.Exists)
            .Select(saves.Describe)
            .Where(info => info.CanLoad)
            .OrderByDescending(info => info.State!.SavedAt ?? DateTimeOffset.MinValue)
            .FirstOrDefault()?.Slot;
    }

    private void ContinueNewest()
    {
        if (NewestSave() is { } slot)
        {
            Story.LoadFrom(slot);
        }
    }

    /// <summary>Opens the save screen; the thumbnail is the next frame's picture without the UI.</summary>
    public void OpenSaveScreen()
    {
        SaveLoad.Open(SaveScreenMode.Save);
        RequestScenePicture?.Invoke(png => SaveLoad.Thumbnail = png);
    }

    /// <summary>Opens the backlog on the lines read so far.</summary>
    public void OpenBacklog() => Backlog.Open(Story.Backlog);

    private void SaveWithThumbnail(string slot, byte[]? thumbnail) => Story.SaveTo(slot, thumbnail);

    /// <summary>Applies settings to the story and stores them.</summary>
    public void ApplySettings(ReaderSettings settings)
    {
        Story.Settings = settings;
        settings.Save(Engine.Preferences);
    }

    private void AddDialog(ConfirmationDialog dialog)
    {
        var view = new ConfirmationDialogView(dialog);
        view.ButtonPointerEnter += () => ButtonPointerEnter?.Invoke();
        view.ButtonPointerExit += () => ButtonPointerExit?.Invoke();
        dialogViews.Add(view);
        Input.Add(view);
    }

    private void HandleWindowKeys(InputState input)
    {
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F12) && InspectorAvailable)
        {
            InspectorVisible = !InspectorVisible;
            input.ConsumeKey(Key.F12);
        }

        if (input.GetKeyDown(Key.F11) || (alt && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))))
        {
            ToggleFullScreen();
            input.ConsumeKey(Key.Enter);
            input.ConsumeKey(Key.KeypadEnter);
        }
    }

    /// <summary>Asks the generic dialog, then loads slot <paramref name="slot"/> (0: the quick slot).</summary>
    public void AskAndLoad(int slot)
    {
        if (loadPending)
        {
            return;
        }

        string name = slot == 0 ? "快速存档" : $"存档 {slot}";
        SaveSlotInfo info = Story.Saves.Describe(slot == 0 ? SaveStore.QuickSlot : SaveStore.Slot(slot));
        if (!info.CanLoad)
        {
            // Nothing to lose yet: a missing or damaged save is only named, never asked about.
            Notices.Show(info.Status == SaveSlotStatus.Damaged ? "存档已损坏，无法读取。" : "没有这个存档。");
            return;
        }

        if (generic is null)
        {
            Load(slot);
            return;
        }

        loadPending = true;
        _ = LoadAfterConfirmAsync(slot, name);
    }

    private async Task LoadAfterConfirmAsync(int slot, string name)
    {
        try
        {
            if (await generic!.AskAsync($"读取{name}？当前的进度将会丢失。"))
            {
                Load(slot);
            }
        }
        catch (Exception e)
        {
            // Nothing awaits this task: a failure is reported here or not at all.
            Engine.Log.Error("Loading slot {0} failed: {1}: {2}", slot, e.GetType().Name, e.Message);
            Notices.Show(SaveStore.DamagedMessage);
        }
        finally
        {
            loadPending = false;
        }
    }

    private bool Load(int slot) => slot == 0 ? Story.QuickLoad() : Story.Load(slot);

    private void AutoConfirmDialogs()
    {
        if (options.AutoAdvance is not { } delay)
        {
            return;
        }

        ConfirmationDialogView? open = Input.Front as ConfirmationDialogView;
        if (open is not null)
        {
            if (dialogShownAt < 0)
            {
                dialogShownAt = Now;
            }
            else if (Now - dialogShownAt >= delay)
            {
                open.Dialog.Confirm();
                dialogShownAt = -1;
            }

            return;
        }

        dialogShownAt = -1;
    }

    private void UpdateViews()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        // While commands run between lines (an effect's wait) the box keeps the last line, without the continue mark.
        bool between = Story.Line.Length == 0 && Story.Started && !Story.Finished && !Story.TextBoxHidden && !Story.WaitingForAdvance;
        if (!between)
        {
            TextBox.SetLine(Story.Speaker, Story.Line);
            TextBox.PageStart = Story.PageStart;
            TextBox.Written = Story.WrittenCharacters;
            Story.SetPageEnd(TextBox.Arrange(ScreenSize, Measure));
            TextBox.Written = Story.WrittenCharacters;
        }
        else
        {
            TextBox.Arrange(ScreenSize, Measure);
        }

        TextBox.Hidden = hiddenByPlayer || Story.TextBoxHidden;
        // The story's keys are hinted only while the story is what the keys reach: not under the start-up gate,
        // nor before the story begins.
        Notices.Hint = Preparing ? PreparingHint : !Story.Started || Title.IsOpen || hiddenByPlayer ? string.Empty : KeyHint;
        TextBox.Update(dt);

        TextBox.WaitingForPlayer = Story.WaitingForAdvance;
        Choices.Show(Story.Choices);
        if (Story.Error is { } error)
        {
            TextBox.ShowError(error.Message, error.Detail);
        }
        else
        {
            TextBox.ClearError();
        }

        if (Story.Finished && finishedAt < 0)
        {
            finishedAt = Now;
        }

        Notices.Update(dt);
    }

    /// <summary>Draws the UI over the game: the layers of the input routing bottom up, then the notices.</summary>
    public void Draw(IUiPainter painter)
    {
        Input.Draw(painter);
        Notices.Draw(painter);
        if (InspectorVisible && InspectorRows is { } rows)
        {
            InspectorView.Draw(painter, rows());
        }
    }

    /// <summary>Width estimate without a font: CJK characters one size wide, others about half.</summary>
    internal static float EstimateWidth(string text, float size)
    {
        float width = 0;
        foreach (char c in text)
        {
            width += c >= 0x2E80 ? size : size * 0.55f;
        }

        return width;
    }
}
