using System.Numerics;
using Storyvane.Engine;
using Storyvane.Engine.Input;
using Storyvane.Game.Commands;
using Storyvane.Game.UI;
using Storyvane.Story.UI;

namespace Storyvane.Game.Play;

/// <summary>
/// One play: routes the player's input (the store's screens, then the dialogs, then the story), starts the story
/// once the start-up gate's screens are closed, runs the engine frame and keeps the views up to date.
/// </summary>
/// <remarks>
/// <para>Order of one <see cref="Frame"/>: the unattended key presses due now go into the input; an open store
/// screen or dialog takes the input (the topmost first) and the story sees none; otherwise a press while the text
/// box still writes its line shows the rest (and the story does not advance on it), Tab toggles the stored skip
/// setting, F6 to F8 save to slots 1 to 3 and with Shift ask to load from them. The story itself reads Enter, Space,
/// a click, F5, F9 and a held Ctrl. Then the dialog auto-confirm, the engine frame and the views.</para>
/// <para>An auto-advancing run confirms every open dialog after the auto-advance delay, so it also passes the
/// start-up gate; the story advances its lines after the same delay.</para>
/// </remarks>
internal sealed class PlaySession
{
    /// <summary>Preference holding 1 while the skip toggle is on.</summary>
    public const string SkipPreferenceKey = "skip_mode";

    public const string KeyHint = "Enter/空格 继续 · F5 快速存档 · F9 快速读档 · F6-F8 存档 · Shift+F6-F8 读档 · 按住 Ctrl 快进";

    private readonly PlayOptions options;
    private readonly IConfirmationDialog? generic;
    private readonly List<ConfirmationDialogView> dialogViews = [];
    private readonly List<OverlayLayer> overlays = [];
    private readonly Queue<ScheduledKeyPress> presses;
    private readonly List<Key> releaseNextFrame = [];
    private bool inputTaken;
    private bool gateSeen;
    private double dialogShownAt = -1;
    private double finishedAt = -1;
    private bool loadPending;

    public PlaySession(GameEngine engine, UIManager uiManager, IStoryPlayback story, PlayOptions options)
    {
        Engine = engine;
        Story = story;
        this.options = options;
        engine.Scene.CreateObject("PlaySession").AddComponent<SessionDriver>().Session = this;
        presses = new Queue<ScheduledKeyPress>(options.KeyPresses);
        foreach (ConfirmationDialog dialog in uiManager.All.OfType<ConfirmationDialog>())
        {
            var view = new ConfirmationDialogView(dialog);
            view.ButtonPointerEnter += () => ButtonPointerEnter?.Invoke();
            view.ButtonPointerExit += () => ButtonPointerExit?.Invoke();
            dialogViews.Add(view);
        }

        generic = uiManager.GetUI<IConfirmationDialog>();
        SkipToggle = engine.Preferences.GetInt(SkipPreferenceKey) == 1;
        Notices.Hint = KeyHint;
        story.AutoAdvanceSeconds = options.AutoAdvance;
        story.InputBlocked = () => inputTaken;
        story.Notice += Notices.Show;
    }

    public GameEngine Engine { get; }

    public IStoryPlayback Story { get; }

    public TextBoxView TextBox { get; } = new();

    public NoticeView Notices { get; } = new();

    public IReadOnlyList<ConfirmationDialogView> DialogViews => dialogViews;

    /// <summary>The skip setting (Tab), kept in the preferences.</summary>
    public bool SkipToggle { get; private set; }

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

    /// <summary>True when the run should end: quit was asked, the time limit passed, or an unattended story ended.</summary>
    public bool ShouldStop =>
        Engine.Application.QuitRequested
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

        inputTaken = false;
        for (int i = overlays.Count - 1; i >= 0 && !inputTaken; i--)
        {
            inputTaken = overlays[i].HandleInput(input, ScreenSize, Measure);
        }

        for (int i = dialogViews.Count - 1; i >= 0 && !inputTaken; i--)
        {
            inputTaken = dialogViews[i].HandleInput(input, ScreenSize, Measure);
        }

        if (!inputTaken)
        {
            HandleStoryInput(input);
        }

        StartStoryWhenGateIsClear();
        AutoConfirmDialogs();
    }

    /// <summary>Brings the views up to date with the frame that ran (the window host calls it before drawing).</summary>
    public void AfterTick() => UpdateViews();

    /// <summary>
    /// The story starts on the first frame, after the gate had its first step, in which no dialog or store screen is
    /// open, so that the consent and the login come before the first line.
    /// </summary>
    private void StartStoryWhenGateIsClear()
    {
        if (Story.Started)
        {
            return;
        }

        if (Engine.Time.FrameCount < 2)
        {
            return;
        }

        bool anyOpen = inputTaken || dialogViews.Any(v => v.Dialog.IsOpen);
        if (anyOpen)
        {
            gateSeen = true;
            return;
        }

        if (gateSeen || Engine.Time.FrameCount >= 3)
        {
            Story.Start();
        }
    }

    private void HandleStoryInput(InputState input)
    {
        if (input.GetKeyDown(Key.Tab))
        {
            SkipToggle = !SkipToggle;
            Engine.Preferences.SetInt(SkipPreferenceKey, SkipToggle ? 1 : 0);
            Notices.Show(SkipToggle ? "快进：开" : "快进：关");
        }

        Story.SkipMode = SkipToggle;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);

        Key[] slotKeys = [Key.F6, Key.F7, Key.F8];
        for (int slot = 1; slot <= slotKeys.Length; slot++)
        {
            if (input.GetKeyDown(slotKeys[slot - 1]))
            {
                if (shift)
                {
                    AskAndLoad(slot);
                }
                else
                {
                    Story.Save(slot);
                }
            }
        }

        if (TextBox.IsRevealing && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space) || input.GetPointerDown(PointerButton.Left)))
        {
            TextBox.RevealAll();
            inputTaken = true;
        }
    }

    private void AskAndLoad(int slot)
    {
        if (loadPending)
        {
            return;
        }

        string name = $"存档 {slot}";
        if (generic is null)
        {
            Story.Load(slot);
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
                Story.Load(slot);
            }
        }
        finally
        {
            loadPending = false;
        }
    }

    private void AutoConfirmDialogs()
    {
        if (options.AutoAdvance is not { } delay)
        {
            return;
        }

        ConfirmationDialogView? open = dialogViews.LastOrDefault(v => v.Dialog.IsOpen);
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
        TextBox.SetLine(Story.Speaker, Story.Line);
        if (Story.IsSkipping)
        {
            TextBox.RevealAll();
        }

        TextBox.Update(dt);

        TextBox.WaitingForPlayer = Story.WaitingForAdvance;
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

    /// <summary>Draws the UI over the game: the text box, the notices, then the open dialogs (later ones on top).</summary>
    public void Draw(IUiPainter painter)
    {
        TextBox.Draw(painter);
        Notices.Draw(painter);
        foreach (ConfirmationDialogView view in dialogViews)
        {
            view.Draw(painter);
        }

        foreach (OverlayLayer overlay in overlays)
        {
            overlay.Draw(painter);
        }
    }

    /// <summary>
    /// Adds a layer of screens above the dialogs (the store's screens): it gets the input first and is drawn last.
    /// <paramref name="handleInput"/> returns true when it took the frame's input.
    /// </summary>
    public void AddOverlay(Func<InputState, Vector2, Func<string, float, float>, bool> handleInput, Action<IUiPainter> draw) =>
        overlays.Add(new OverlayLayer(handleInput, draw));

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
