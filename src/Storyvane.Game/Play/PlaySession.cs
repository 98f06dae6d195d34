using System.Numerics;
using Storyvane.Engine;
using Storyvane.Engine.Input;
using Storyvane.Game.Commands;
using Storyvane.Game.UI;
using Storyvane.Story.UI;

namespace Storyvane.Game.Play;

/// <summary>
/// One play of a story: routes the player's input (dialogs first, then the story), runs the engine frame, keeps
/// the views up to date and decides when an unattended run ends.
/// </summary>
/// <remarks>
/// <para>Order of one <see cref="Frame"/>: the unattended key presses due now go into the input; an open dialog
/// takes the input (the topmost, last registered, first); otherwise the story keys are read: Enter, Space or a
/// left click advance (a first press reveals the rest of a line), F5 quick-saves, F9 quick-loads, F6 to F8 save to
/// slots 1 to 3 and with Shift load from them, a held Ctrl or the Tab toggle skips; then the auto-advance; then
/// the engine runs its frame; then the views advance.</para>
/// <para>Loading asks the generic confirmation dialog first; an auto-advancing run confirms every dialog after the
/// auto-advance delay, so an unattended run also passes the start-up gate.</para>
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
    private double lineShownAt = -1;
    private string lastLine = string.Empty;
    private double dialogShownAt = -1;
    private double finishedAt = -1;
    private bool loadPending;

    public PlaySession(GameEngine engine, UIManager uiManager, IStoryPlayback story, PlayOptions options)
    {
        Engine = engine;
        Story = story;
        this.options = options;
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

    /// <summary>Runs one frame: input, story, engine, views.</summary>
    public void Frame()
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

        bool dialogTookInput = false;
        for (int i = overlays.Count - 1; i >= 0 && !dialogTookInput; i--)
        {
            dialogTookInput = overlays[i].HandleInput(input, ScreenSize, Measure);
        }

        for (int i = dialogViews.Count - 1; i >= 0 && !dialogTookInput; i--)
        {
            dialogTookInput = dialogViews[i].HandleInput(input, ScreenSize, Measure);
        }

        if (!dialogTookInput)
        {
            HandleStoryInput(input);
        }

        AutoAdvance();
        Engine.Tick();
        UpdateViews();
    }

    private void HandleStoryInput(InputState input)
    {
        if (input.GetKeyDown(Key.Tab))
        {
            SkipToggle = !SkipToggle;
            Engine.Preferences.SetInt(SkipPreferenceKey, SkipToggle ? 1 : 0);
            Notices.Show(SkipToggle ? "快进：开" : "快进：关");
        }

        Story.Skipping = SkipToggle || input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.F5))
        {
            Notices.Show(Story.Save(0));
        }

        if (input.GetKeyDown(Key.F9))
        {
            AskAndLoad(0);
        }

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
                    Notices.Show(Story.Save(slot));
                }
            }
        }

        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space) || input.GetPointerDown(PointerButton.Left))
        {
            AdvanceOrReveal();
        }
    }

    private void AdvanceOrReveal()
    {
        if (TextBox.IsRevealing)
        {
            TextBox.RevealAll();
        }
        else if (Story.WaitingForAdvance)
        {
            Story.Advance();
        }
    }

    private void AskAndLoad(int slot)
    {
        if (loadPending)
        {
            return;
        }

        string name = slot == 0 ? "快速存档" : $"存档 {slot}";
        if (generic is null)
        {
            Notices.Show(Story.Load(slot));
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
                Notices.Show(Story.Load(slot));
            }
        }
        finally
        {
            loadPending = false;
        }
    }

    private void AutoAdvance()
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
        if (Story.WaitingForAdvance && !TextBox.IsRevealing && lineShownAt >= 0 && Now - lineShownAt >= delay)
        {
            Story.Advance();
        }
    }

    private void UpdateViews()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        if (Story.Line != lastLine)
        {
            lastLine = Story.Line;
            lineShownAt = -1;
        }

        TextBox.SetLine(Story.Speaker, Story.Line);
        if (Story.Skipping)
        {
            TextBox.RevealAll();
        }

        TextBox.Update(dt);
        if (!TextBox.IsRevealing && Story.WaitingForAdvance && lineShownAt < 0)
        {
            lineShownAt = Now;
        }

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
