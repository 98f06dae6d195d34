using System.Numerics;
using Storyvane.Engine;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.Engine.Threading;
using Storyvane.Story.Async;
using Storyvane.Story.Effects;
using Storyvane.Story.Reading;
using Storyvane.Story.Scripts;
using Storyvane.Story.Scripts.Expressions;
using Storyvane.Story.Services;
using Storyvane.Story.Templates;
using Storyvane.Story.Tweening;

namespace Storyvane.Story.Player;

/// <summary>
/// Plays a story on the engine's main thread: each statement runs as an asynchronous operation resumed by the
/// frame loop; dialogue waits for <see cref="Advance"/>, for auto-advance, or for skip.
/// </summary>
/// <remarks>
/// <para>
/// The player reads no keys: whoever owns the input calls <see cref="Continue"/> (or <see cref="Advance"/>,
/// <see cref="RollBack"/>) and sets <see cref="SkipHeld"/>.
/// Each command gets its own <see cref="OperationTokenSource"/>. While skip is on (<see cref="SkipMode"/>, or
/// <see cref="SkipHeld"/>) every running command, including effects spawned or destroyed with <c>nowait</c>, is asked for
/// completion each frame, so every tween jumps to its end, and each dialogue line advances on the next frame.
/// </para>
/// <para>
/// Spawn: the template is instantiated (its components' creation set-up runs), the effect is recorded under its
/// id, then every <see cref="ISpawnParametersReceiver"/> on the object gets <c>SetSpawnParameters(parameters,
/// false)</c> and every <see cref="ISpawnAwaitable"/> <c>AwaitSpawnAsync(token)</c>, waited for unless
/// <c>nowait</c>. Destroy: the record is dropped, <c>SetDestroyParameters</c>, then <c>AwaitDestroyAsync</c>, and
/// when that has finished (or failed) the object is removed.
/// </para>
/// <para>
/// A failing hook is reported (<see cref="Reported"/>, the log) with the place, the effect's id and template and its
/// parameters, and the story goes on. A script fault (unknown template, an id spawned twice or never spawned, an
/// unknown sprite or image) stops the story with its message in <see cref="ErrorMessage"/>.
/// </para>
/// </remarks>
public sealed class StoryPlayer : IFrameCallback
{
    private const int BackgroundOrder = -10000;

    private readonly GameEngine engine;
    private readonly TemplateLibrary templates;
    private readonly IImageSource images;
    private readonly Vector2 stage;
    private readonly GameObject stageRoot;
    private readonly ICameraManager cameraManager;
    private readonly Dictionary<string, (SpriteState State, SpriteRenderer Renderer, ValueTweener Mover)> sprites = new(StringComparer.Ordinal);
    private readonly List<string> spriteOrder = [];
    private readonly List<(EffectState State, GameObject Object)> effects = [];
    private readonly List<OperationTokenSource> running = [];
    private readonly HashSet<OperationTokenSource> pendingSources = [];
    private readonly List<string> reports = [];
    private readonly Dictionary<string, StoryValue> variables = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, Task> spawnWaits = [];
    private readonly List<(EffectState State, GameObject Object)> fadingOut = [];
    private readonly List<int> callStack = [];
    private TaskCompletionSource<int>? choosing;
    private int plannedChoicesUsed;
    private readonly RollbackHistory rollback = new();
    private readonly ValueTweener backgroundFader = new();
    private SpriteRenderer? background;
    private SpriteRenderer? fadingBackground;
    private float written;
    private int pageStart;
    private int pageEnd = int.MaxValue;
    private double writtenFor;
    private bool skipHeldBack;
    private string? backgroundImage;
    private TaskCompletionSource? advance;
    private double shownFor;
    private int generation;
    private bool commandRunning;

    public StoryPlayer(GameEngine engine, TemplateLibrary templates, IImageSource images, ICameraManager cameraManager)
    {
        this.engine = engine;
        this.templates = templates;
        this.images = images;
        this.cameraManager = cameraManager;
        stage = cameraManager.StageSize;
        stageRoot = engine.Scene.CreateObject("StoryStage");
        stageRoot.Transform.Position = cameraManager.Camera.Transform.Position;
        engine.Scheduler.AddFrameCallback(this);
    }

    /// <summary>Raised with each hook failure and refused load (the story goes on).</summary>
    public event Action<string>? Reported;

    /// <summary>Raised once when a script fault stops the story.</summary>
    public event Action<string>? Stopped;

    public StoryScript? Script { get; private set; }

    /// <summary>Index of the statement running now (or, when finished, the statement count).</summary>
    public int Position { get; private set; }

    /// <summary>The dialogue line shown, or null.</summary>
    public DialogueLine? CurrentLine { get; private set; }

    public bool IsWaitingForAdvance => advance is not null;

    /// <summary>True once the last statement has run.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The fault that stopped the story, or null.</summary>
    public string? ErrorMessage { get; private set; }

    /// <summary>The story's variables now, by name.</summary>
    public IReadOnlyDictionary<string, StoryValue> Variables => variables;

    /// <summary>The options of the menu shown now (conditions already applied), or null when no menu is shown.</summary>
    public IReadOnlyList<ChoiceOption>? CurrentChoices { get; private set; }

    public bool IsWaitingForChoice => choosing is not null;

    /// <summary>Hook failures and other reports, oldest first.</summary>
    public IReadOnlyList<string> Reports => reports;

    /// <summary>
    /// The skip switch: while true the story runs as if the skip key were held. It turns itself off where skip
    /// stops: at a line not read before (unless <see cref="ReaderSettings.SkipUnread"/>), at an open dialog, at
    /// the end, and on a step back.
    /// </summary>
    public bool SkipMode { get; set; }

    /// <summary>Auto mode: a written line advances by itself after the settings' delay, in proportion to its length.</summary>
    public bool AutoMode { get; set; }

    /// <summary>Text speed, auto delay and the skip rule (the settings screen's values).</summary>
    public ReaderSettings Settings { get; set; } = new();

    /// <summary>The lines this user has read (across runs when it has a file).</summary>
    public ReadLines ReadLines { get; set; } = new();

    /// <summary>The lines shown so far, the current one last.</summary>
    public Backlog Backlog { get; } = new();

    /// <summary>Raised when skip stops by itself (an unread line, something opened in front of the story, a choice, the end).</summary>
    public event Action? SkipStopped;

    /// <summary>How many characters of the current line are written (the text box shows these).</summary>
    public int WrittenCharacters => CurrentLine is { } line ? Math.Min(line.Text.Length, (int)written) : 0;

    /// <summary>True when the whole current line is written (or no line is shown).</summary>
    public bool IsLineWritten => CurrentLine is not { } line || written >= line.Text.Length;

    /// <summary>Index of the first character of the page of the current line the text box shows (0 unless the line was paged).</summary>
    public int PageStart => pageStart;

    /// <summary>True when the page shown is written to its end (the whole line, when it fits one page).</summary>
    public bool IsPageWritten => CurrentLine is not { } line || written >= PageLimit(line);

    /// <summary>
    /// The text box tells where the page that starts at <see cref="PageStart"/> ends (a line longer than the box is
    /// paged): writing stops there, and the next <see cref="Continue"/> turns to the next page.
    /// </summary>
    public void SetPageEnd(int end)
    {
        if (CurrentLine is not { } line)
        {
            return;
        }

        pageEnd = Math.Clamp(end, pageStart + 1, Math.Max(pageStart + 1, line.Text.Length));
        written = MathF.Min(written, PageLimit(line));
    }

    private int PageLimit(DialogueLine line) => Math.Min(line.Text.Length, pageEnd);

    /// <summary>True when the shown line had been read before it was shown this time.</summary>
    public bool IsLineRead { get; private set; }

    /// <summary>True after <c>@textbox hide</c> until <c>@textbox show</c> (a new start shows it; saves and rollback points keep it).</summary>
    public bool TextBoxHidden { get; private set; }

    /// <summary>True when <see cref="RollBack"/> has a line to go back to.</summary>
    public bool CanRollBack => rollback.Count >= 2 && ErrorMessage is null;

    /// <summary>
    /// Seconds (unscaled, not counting time while <see cref="AutoAdvancePaused"/>) after which a shown line advances
    /// by itself; null: only the player advances.
    /// </summary>
    public double? AutoAdvanceSeconds { get; set; }

    /// <summary>
    /// The options an unattended run picks, 1-based, one per menu in the order the menus come; after the last one,
    /// option 1. Each is picked once a menu has been shown for <see cref="AutoAdvanceSeconds"/>. Null (a reader's
    /// play): menus wait for the player, auto-advance or not.
    /// </summary>
    public IReadOnlyList<int>? PlannedChoices { get; set; }

    /// <summary>While it returns true a shown line does not advance by itself (something is open in front of the story).</summary>
    public Func<bool>? AutoAdvancePaused { get; set; }

    /// <summary>True while the player holds the skip key; the owner of the input sets it each frame.</summary>
    public bool SkipHeld { get; set; }

    /// <summary>
    /// True while skip runs: the switch is on or the skip key held, nothing is open in front of the story, and the
    /// line shown (if any) was read before or the settings let skip pass unread lines.
    /// </summary>
    public bool IsSkipping => (SkipMode || SkipHeld) && !skipHeldBack && !(AutoAdvancePaused?.Invoke() ?? false);

    public string? Background => backgroundImage;

    public SpriteRenderer? BackgroundRenderer => background;

    /// <summary>The shown sprites' states, in the order they were first shown.</summary>
    public IReadOnlyList<SpriteState> Sprites => spriteOrder.Select(n => sprites[n].State).ToList();

    /// <summary>The renderer of a shown sprite, or null.</summary>
    public SpriteRenderer? GetSpriteRenderer(string name) => sprites.TryGetValue(name, out var s) ? s.Renderer : null;

    /// <summary>The spawned effects (not being destroyed), in spawn order.</summary>
    public IReadOnlyList<EffectState> Effects => effects.Select(e => e.State).ToList();

    /// <summary>
    /// Every effect object the story holds, with its phase: the spawned ones in spawn order (fading in while their
    /// spawn wait runs, then shown), then those being destroyed (fading out until they are removed).
    /// </summary>
    public IReadOnlyList<(EffectState State, EffectPhase Phase)> EffectPhases
    {
        get
        {
            fadingOut.RemoveAll(f => !f.Object.IsAlive);
            var phases = new List<(EffectState, EffectPhase)>(effects.Count + fadingOut.Count);
            foreach ((EffectState state, GameObject effect) in effects)
            {
                phases.Add((state, spawnWaits.TryGetValue(effect, out Task? wait) && !wait.IsCompleted ? EffectPhase.Spawning : EffectPhase.Shown));
            }

            phases.AddRange(fadingOut.Select(f => (f.State, EffectPhase.Fading)));
            return phases;
        }
    }

    /// <summary>The object of a spawned effect, or null.</summary>
    public GameObject? GetEffectObject(string id) => effects.Find(e => e.State.Id == id).Object;

    /// <summary>
    /// Starts playing <paramref name="script"/> at statement <paramref name="position"/>; a running story is left.
    /// Call it on the main thread: it makes the engine's synchronization context current there.
    /// </summary>
    public void Start(StoryScript script, int position = 0)
    {
        engine.MakeCurrent();
        Abandon();
        rollback.Clear();
        Backlog.Clear();
        TextBoxHidden = false;
        Script = script;
        IsFinished = false;
        ErrorMessage = null;
        variables.Clear();
        callStack.Clear();
        _ = RunAsync(script, Math.Clamp(position, 0, script.Statements.Count), generation);
    }

    /// <summary>The player's "next": writes the rest of a line still being written, or else shows the next line.</summary>
    public void Continue()
    {
        if (CurrentLine is { } line && written < PageLimit(line))
        {
            written = PageLimit(line);
            return;
        }

        if (CurrentLine is { } paged && PageLimit(paged) < paged.Text.Length)
        {
            pageStart = PageLimit(paged);
            while (pageStart < paged.Text.Length - 1 && char.IsWhiteSpace(paged.Text[pageStart]))
            {
                pageStart++;
            }

            pageEnd = int.MaxValue;
            written = Settings.TextSpeed <= 0 ? paged.Text.Length : pageStart;
            writtenFor = 0;
            return;
        }

        Advance();
    }

    /// <summary>Leaves the shown line at once, written or not.</summary>
    public void Advance()
    {
        TaskCompletionSource? waiting = advance;
        advance = null;
        waiting?.TrySetResult();
    }

    /// <summary>Picks option <paramref name="index"/> (0-based) of <see cref="CurrentChoices"/>; false when no menu is shown or there is no such option.</summary>
    public bool Choose(int index)
    {
        if (choosing is not { } waiting || CurrentChoices is not { } shown || index < 0 || index >= shown.Count)
        {
            return false;
        }

        choosing = null;
        waiting.TrySetResult(index);
        return true;
    }

    /// <summary>The state a save holds now (see <see cref="StoryState"/>).</summary>
    public StoryState CaptureState()
    {
        StoryScript script = Script ?? throw new InvalidOperationException("No story is playing.");
        int position = commandRunning && !IsWaitingForAdvance ? Position + 1 : Position;
        return new StoryState(script.File, Math.Min(position, script.Statements.Count), backgroundImage, Sprites, Effects,
            new Dictionary<string, StoryValue>(variables, StringComparer.Ordinal), [.. callStack]) { Line = CurrentLine, TextBoxHidden = TextBoxHidden };
    }

    /// <summary>
    /// Puts the stage in <paramref name="state"/> and plays on from its position. Each stored effect reuses the
    /// object of a spawned effect with that id and template, or is instantiated; each gets
    /// <c>SetSpawnParameters(stored, true)</c> and <c>AwaitSpawnAsync</c> with the empty token. Effects and sprites the
    /// state does not hold are removed. The caller has checked the state (its templates and images exist).
    /// </summary>
    public void Restore(StoryScript script, StoryState state)
    {
        rollback.Clear();
        Backlog.Clear();
        RestoreStage(script, state);
    }

    /// <summary>
    /// Goes back to the line before the one shown: the stage is put back as it stood when that line was shown, by
    /// the same restore a load does (effects set at once with their stored parameters), and the story plays on from
    /// there. Skip and auto mode turn off. False when there is no earlier line kept.
    /// </summary>
    public bool RollBack()
    {
        if (!CanRollBack)
        {
            return false;
        }

        rollback.Pop();
        RollbackPoint target = rollback.Pop()!;
        SkipMode = false;
        AutoMode = false;
        Backlog.TrimTo(target.BacklogCount);
        RestoreStage(target.Script, target.State);
        return true;
    }

    private void RestoreStage(StoryScript script, StoryState state)
    {
        engine.MakeCurrent();
        Abandon();
        spawnWaits.Clear(); // restored effects are set at once
        TextBoxHidden = state.TextBoxHidden;

        cameraManager.Camera.Cut(); // a loaded stage does not move from the one before
        SetBackground(state.Background);
        foreach (string name in spriteOrder.Where(n => !state.Sprites.Any(s => s.Name == n)).ToList())
        {
            RemoveSprite(name);
        }

        foreach (SpriteState sprite in state.Sprites)
        {
            PlaceSprite(sprite);
        }

        var kept = new List<(EffectState, GameObject)>();
        foreach (EffectState stored in state.Effects)
        {
            int index = effects.FindIndex(e => e.State.Id == stored.Id && e.State.Template == stored.Template && e.Object.IsAlive);
            GameObject effect;
            if (index >= 0)
            {
                effect = effects[index].Object;
                effects.RemoveAt(index);
            }
            else
            {
                effect = templates.Instantiate(stored.Template, engine.Scene, stored.Id);
            }

            kept.Add((stored, effect));
        }

        foreach ((_, GameObject leftover) in effects)
        {
            leftover.Destroy();
        }

        effects.Clear();
        effects.AddRange(kept);
        var place = new ScriptPosition(state.ScriptFile, 0, 0);
        foreach ((EffectState stored, GameObject effect) in kept)
        {
            if (CallSpawnHooks(place, stored, effect, stored.Parameters, asap: true, OperationToken.Empty) is { IsCompleted: false } pending)
            {
                _ = ObserveAsync(place, stored, "restoring", pending, null);
            }
        }

        Script = script;
        IsFinished = false;
        ErrorMessage = null;
        variables.Clear();
        foreach ((string name, StoryValue value) in state.Variables ?? new Dictionary<string, StoryValue>())
        {
            variables[name] = value;
        }

        callStack.Clear();
        callStack.AddRange((state.CallStack ?? []).Where(i => i >= 0 && i <= script.Statements.Count));
        _ = RunAsync(script, Math.Clamp(state.Position, 0, script.Statements.Count), generation);
    }

    /// <summary>Records a report (shown to the player and logged) without stopping the story.</summary>
    public void Report(string message)
    {
        reports.Add(message);
        engine.Log.Error("{0}", message);
        Reported?.Invoke(message);
    }

    bool IFrameCallback.OnFrame(float deltaTime, float unscaledDeltaTime)
    {
        bool paused = AutoAdvancePaused?.Invoke() ?? false;
        if (paused && SkipMode)
        {
            StopSkip();
        }

        bool skipping = IsSkipping;
        if (skipping)
        {
            foreach (OperationTokenSource source in running)
            {
                source.RequestCompletion();
            }
        }

        if (choosing is not null && PlannedChoices is { } plan && AutoAdvanceSeconds is double delay)
        {
            shownFor += unscaledDeltaTime;
            if (shownFor >= delay)
            {
                PickPlannedChoice(plan);
            }
        }

        if (CurrentLine is { } line && written < PageLimit(line))
        {
            written = skipping || Settings.TextSpeed <= 0 ? PageLimit(line) : MathF.Min(PageLimit(line), written + (Settings.TextSpeed * unscaledDeltaTime));
        }

        if (advance is not null)
        {
            if (!paused)
            {
                shownFor += unscaledDeltaTime;
                if (IsPageWritten)
                {
                    writtenFor += unscaledDeltaTime;
                }
            }

            bool ready = IsPageWritten && !paused;
            int pageLength = CurrentLine is { } shown ? PageLimit(shown) - pageStart : 0;
            bool auto = ready && AutoAdvanceSeconds is double seconds && (IsLineWritten ? shownFor >= seconds : writtenFor >= seconds);
            bool autoMode = ready && AutoMode && writtenFor >= AutoModeTiming.WaitSeconds(Settings.AutoDelay, pageLength);
            if (skipping)
            {
                Advance();
            }
            else if (auto || autoMode)
            {
                Continue();
            }
        }

        return true;
    }

    private async Task RunAsync(StoryScript script, int start, int run)
    {
        int index = start;
        int flowSteps = 0;
        while (index < script.Statements.Count)
        {
            Position = index;
            Statement statement = script.Statements[index];
            int next = index + 1;
            try
            {
                if (statement is ChoiceStatement)
                {
                    next = await ChooseAsync(script, index, run);
                    flowSteps = 0;
                }
                else if (StoryFlow.IsFlow(statement))
                {
                    next = StoryFlow.Step(script, index, variables, callStack);
                    if (++flowSteps > StoryFlow.MaxStepsWithoutWaiting)
                    {
                        throw new ScriptException(statement.Position, $"the story ran {StoryFlow.MaxStepsWithoutWaiting} jumps, calls, conditions and assignments in a row without showing anything: it loops forever");
                    }
                }
                else
                {
                    await ExecuteAsync(statement, run);
                    flowSteps = 0;
                }
            }
            catch (ScriptException e)
            {
                if (run == generation)
                {
                    Stop(e.Message);
                }

                return;
            }
            catch (Exception e)
            {
                // Nothing awaits the run: any other failure stops the story with its place rather than vanishing.
                if (run == generation)
                {
                    Stop($"{statement.Position}: {e.GetType().Name}: {e.Message}");
                }

                return;
            }

            if (run != generation)
            {
                return;
            }

            index = next;
        }

        Position = script.Statements.Count;
        CurrentLine = null;
        IsFinished = true;
        if (SkipMode)
        {
            StopSkip();
        }

        engine.Log.Info("Story {0} finished.", script.File);
    }

    /// <summary>Shows the menu that starts at <paramref name="index"/> and returns the chosen option's label index.</summary>
    private async Task<int> ChooseAsync(StoryScript script, int index, int run)
    {
        var shown = new List<(ChoiceOption Option, ChoiceStatement Statement)>();
        int after = index;
        for (; after < script.Statements.Count && script.Statements[after] is ChoiceStatement choice; after++)
        {
            if (choice.Condition is null || StoryFlow.Condition(script, choice.Position, choice.Condition, variables))
            {
                shown.Add((new ChoiceOption(choice.Text, choice.Label), choice));
            }
        }

        if (shown.Count == 0)
        {
            engine.Log.Warning("{0}: no option of the menu is shown (every condition is false); the story goes on after it.", script.Statements[index].Position);
            return after;
        }

        var waiting = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        shownFor = 0;
        choosing = waiting;
        CurrentChoices = shown.Select(s => s.Option).ToList();
        SkipMode = false; // skipping never picks an option: it stops at the menu
        if (SkipMode)
        {
            StopSkip();
        }

        int picked = await waiting.Task;
        if (run != generation || picked < 0)
        {
            return script.Statements.Count;
        }

        CurrentChoices = null;
        ChoiceStatement chosen = shown[picked].Statement;
        engine.Log.Info("{0}: chose '{1}'.", chosen.Position, chosen.Text);
        return StoryFlow.LabelIndex(script, chosen.Label, chosen.LabelPosition);
    }

    private void PickPlannedChoice(IReadOnlyList<int> plan)
    {
        int number = plannedChoicesUsed < plan.Count ? plan[plannedChoicesUsed] : 1;
        plannedChoicesUsed++;
        int shown = CurrentChoices?.Count ?? 0;
        if (!Choose(number - 1))
        {
            StopWithError($"{Script?.Statements[Position].Position}: the planned choice {plannedChoicesUsed} is option {number}, but this menu shows {shown} option{(shown == 1 ? string.Empty : "s")}");
        }
    }

    private async Task ExecuteAsync(Statement statement, int run)
    {
        if (statement is DialogueStatement line)
        {
            ShowLine(line);
            var waiting = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            advance = waiting;
            await waiting.Task;
            if (run == generation)
            {
                ReadLines.MarkRead(line.Position, line.Speaker, line.Text);
                CurrentLine = null;
            }

            return;
        }

        commandRunning = true;
        var source = new OperationTokenSource();
        running.Add(source);
        if (IsSkipping)
        {
            source.RequestCompletion();
        }

        try
        {
            switch (statement)
            {
                case BackgroundStatement b:
                    await ChangeBackgroundAsync(b, source.Token, run);
                    break;
                case ShowStatement s:
                    Show(s);
                    break;
                case HideStatement h:
                    RequireSprite(h.Position, h.Name);
                    RemoveSprite(h.Name);
                    break;
                case MoveStatement m:
                    await MoveAsync(m, source.Token);
                    break;
                case WaitStatement w:
                    await WaitAsync(w.Seconds, source, run);
                    break;
                case TextBoxStatement t:
                    TextBoxHidden = !t.Shown;
                    break;
                case SpawnStatement s:
                    await SpawnAsync(s, source);
                    break;
                case DestroyStatement d:
                    await DestroyAsync(d, source);
                    break;
            }
        }
        finally
        {
            if (run == generation)
            {
                commandRunning = false;
            }

            if (!pendingSources.Contains(source))
            {
                running.Remove(source);
            }
        }
    }

    /// <summary>Shows a dialogue line: a rollback point as the stage stands, the backlog entry, and the skip rule for unread lines.</summary>
    private void ShowLine(DialogueStatement line)
    {
        rollback.Push(new RollbackPoint(Script!, CaptureState(), Backlog.Count));
        Backlog.Add(new BacklogEntry(line.Position, line.Speaker, line.Text));
        CurrentLine = new DialogueLine(line.Speaker, line.Text);
        written = Settings.TextSpeed <= 0 ? line.Text.Length : 0;
        pageStart = 0;
        pageEnd = int.MaxValue;
        shownFor = 0;
        writtenFor = 0;
        IsLineRead = ReadLines.IsRead(line.Position, line.Speaker, line.Text);
        skipHeldBack = !IsLineRead && !Settings.SkipUnread;
        if (skipHeldBack && SkipMode)
        {
            StopSkip();
        }
    }

    private void StopSkip()
    {
        SkipMode = false;
        SkipStopped?.Invoke();
    }

    /// <summary>
    /// <c>@background</c>: a cut, or a dissolve or fade over its duration (in scaled time, on the scene's sprites, so
    /// post-processing applies to the blend). Skip, a load or a step back finish it at once.
    /// </summary>
    private async Task ChangeBackgroundAsync(BackgroundStatement b, OperationToken token, int run)
    {
        if (b.Image is not null)
        {
            RequireImage(b.Position, b.Image);
        }

        FinishBackgroundTransition();
        if (b.Transition == BackgroundTransition.Cut || b.Duration <= 0 || token.IsCompletionRequested || (background is null && b.Image is null))
        {
            SetBackground(b.Image, b.Position);
            return;
        }

        if (b.Transition == BackgroundTransition.Dissolve)
        {
            fadingBackground = background;
            if (fadingBackground is not null)
            {
                fadingBackground.SortingOrder = BackgroundOrder - 1;
            }

            background = null;
            SetBackground(b.Image, b.Position);
            SpriteRenderer? incoming = background;
            SpriteRenderer? outgoing = fadingBackground;
            SetAlpha(incoming, 0);
            await backgroundFader.RunAsync(new FloatTweenSpec(0, 1, b.Duration, t =>
            {
                SetAlpha(incoming, t);
                if (incoming is null)
                {
                    SetAlpha(outgoing, 1 - t);
                }
            }), token, null);
        }
        else
        {
            SpriteRenderer? outgoing = background;
            if (outgoing is not null)
            {
                await backgroundFader.RunAsync(new FloatTweenSpec(1, 0, b.Duration / 2, v => SetShade(outgoing, v)), token, null);
                if (run != generation)
                {
                    return;
                }
            }

            SetBackground(b.Image, b.Position);
            SpriteRenderer? incoming = background;
            SetShade(incoming, 0);
            await backgroundFader.RunAsync(new FloatTweenSpec(0, 1, b.Duration / 2, v => SetShade(incoming, v)), token, null);
        }

        if (run == generation)
        {
            FinishBackgroundTransition();
        }
    }

    /// <summary>Ends a background transition at once: the outgoing picture goes, the incoming one is shown whole.</summary>
    private void FinishBackgroundTransition()
    {
        backgroundFader.CompleteInstantly();
        fadingBackground?.GameObject.Destroy();
        fadingBackground = null;
        if (background is not null)
        {
            background.Color = Vector4.One;
        }
    }

    private static void SetAlpha(SpriteRenderer? renderer, float alpha)
    {
        if (renderer is not null)
        {
            renderer.Color = new Vector4(1, 1, 1, alpha);
        }
    }

    private static void SetShade(SpriteRenderer? renderer, float shade)
    {
        if (renderer is not null)
        {
            renderer.Color = new Vector4(shade, shade, shade, 1);
        }
    }

    private void Show(ShowStatement s)
    {
        Texture texture = RequireImage(s.Position, s.Image);
        SpriteState state = sprites.TryGetValue(s.Name, out var shown)
            ? shown.State with
            {
                Image = s.Image,
                X = s.X ?? shown.State.X,
                Y = s.Y ?? shown.State.Y,
                Order = s.Order ?? shown.State.Order,
                Brightness = s.Brightness ?? shown.State.Brightness,
                Depth = s.Depth ?? shown.State.Depth,
            }
            : new SpriteState(s.Name, s.Image, s.X ?? 0.5f, s.Y ?? 0.5f, s.Order ?? 0, s.Brightness ?? 1f, s.Depth ?? 10f);
        PlaceSprite(state, texture);
    }

    private async Task MoveAsync(MoveStatement m, OperationToken token)
    {
        RequireSprite(m.Position, m.Name);
        var (state, renderer, mover) = sprites[m.Name];
        sprites[m.Name] = (state with { X = m.X, Y = m.Y }, renderer, mover);
        Transform transform = renderer.Transform;
        await mover.RunAsync(new VectorTweenSpec(transform.LocalPosition, StagePoint(m.X, m.Y), m.Duration, p => transform.LocalPosition = p), token, renderer);
    }

    private async Task WaitAsync(float seconds, OperationTokenSource source, int run)
    {
        double remaining = seconds;
        while (remaining > 0 && !source.IsCompletionRequested && run == generation)
        {
            await engine.Scheduler.NextFrame();
            remaining -= engine.Time.DeltaTime;
        }
    }

    private async Task SpawnAsync(SpawnStatement s, OperationTokenSource source)
    {
        if (!templates.Contains(s.Template))
        {
            throw new ScriptException(s.TemplatePosition, templates.ProblemOf(s.Template) is { } problem
                ? TemplateLibrary.BrokenError(s.Template, problem).Message
                : $"unknown template '{s.Template}'");
        }

        if (effects.Exists(e => e.State.Id == s.Id))
        {
            throw new ScriptException(s.Position, $"an effect with id '{s.Id}' is already shown; give the new one another id with 'as <id>'");
        }

        GameObject effect = templates.Instantiate(s.Template, engine.Scene, s.Id);
        var state = new EffectState(s.Id, s.Template, s.Parameters);
        effects.Add((state, effect));
        Task? spawn = CallSpawnHooks(s.Position, state, effect, s.Parameters, asap: false, source.Token);
        if (spawn is null)
        {
            return;
        }

        spawnWaits.Remove(effect);
        if (!spawn.IsCompleted)
        {
            spawnWaits[effect] = spawn;
        }

        if (s.NoWait)
        {
            _ = ObserveAsync(s.Position, state, "spawning", spawn, source);
            return;
        }

        int run = generation;
        try
        {
            await spawn;
        }
        catch (Exception e) when (!Abandoned(run, e))
        {
            ReportHookFailure(s.Position, state, "spawning", e);
        }
    }

    /// <summary>Calls the spawn hooks; returns the wait (null when setting the parameters failed, which is reported).</summary>
    private Task? CallSpawnHooks(ScriptPosition place, EffectState state, GameObject effect, IReadOnlyList<string?>? parameters, bool asap, OperationToken token)
    {
        try
        {
            foreach (ISpawnParametersReceiver receiver in effect.GetComponents<ISpawnParametersReceiver>().ToList())
            {
                receiver.SetSpawnParameters(parameters, asap);
            }
        }
        catch (Exception e)
        {
            ReportHookFailure(place, state, asap ? "restoring" : "spawning", e);
            return null;
        }

        var waits = new List<Task>();
        foreach (ISpawnAwaitable awaitable in effect.GetComponents<ISpawnAwaitable>().ToList())
        {
            try
            {
                waits.Add(awaitable.AwaitSpawnAsync(token));
            }
            catch (Exception e)
            {
                waits.Add(Task.FromException(e));
            }
        }

        Task all = AsyncOperations.WhenAll(waits);
        if (all.IsFaulted || all.IsCanceled)
        {
            ReportHookFailure(place, state, asap ? "restoring" : "spawning", all.Exception?.InnerException ?? new TaskCanceledException());
            return Task.CompletedTask;
        }

        return all;
    }

    private async Task DestroyAsync(DestroyStatement d, OperationTokenSource source)
    {
        int index = effects.FindIndex(e => e.State.Id == d.Id);
        if (index < 0)
        {
            throw new ScriptException(d.Position, $"no effect with id '{d.Id}' is shown");
        }

        (EffectState state, GameObject effect) = effects[index];
        effects.RemoveAt(index);
        spawnWaits.Remove(effect);
        fadingOut.Add((state, effect));
        Task destroy = RunDestroyHooks(d.Parameters, effect, source.Token);
        if (d.NoWait)
        {
            _ = ObserveAsync(d.Position, state, "destroying", RemoveAfter(destroy, effect), source);
            return;
        }

        int run = generation;
        try
        {
            await RemoveAfter(destroy, effect);
        }
        catch (Exception e) when (!Abandoned(run, e))
        {
            ReportHookFailure(d.Position, state, "destroying", e);
        }
    }

    private static Task RunDestroyHooks(IReadOnlyList<string?>? parameters, GameObject effect, OperationToken token)
    {
        try
        {
            foreach (IDestroyParametersReceiver receiver in effect.GetComponents<IDestroyParametersReceiver>().ToList())
            {
                receiver.SetDestroyParameters(parameters);
            }

            return AsyncOperations.WhenAll(effect.GetComponents<IDestroyAwaitable>().ToList().Select(a => a.AwaitDestroyAsync(token)).ToList());
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    /// <summary>Waits for the destroy hooks and removes the object whether they finished or failed.</summary>
    private static async Task RemoveAfter(Task destroy, GameObject effect)
    {
        try
        {
            await destroy;
        }
        finally
        {
            effect.Destroy();
        }
    }

    /// <summary>Follows a <c>nowait</c> (or restoring) operation: reports its failure and lets skip reach it until it ends.</summary>
    private async Task ObserveAsync(ScriptPosition place, EffectState state, string doing, Task operation, OperationTokenSource? source)
    {
        if (source is not null)
        {
            pendingSources.Add(source);
        }

        int run = generation;
        try
        {
            await operation;
        }
        catch (Exception e) when (!Abandoned(run, e))
        {
            ReportHookFailure(place, state, doing, e);
        }
        finally
        {
            if (source is not null)
            {
                pendingSources.Remove(source);
                running.Remove(source);
            }
        }
    }

    /// <summary>True for an effect of a run that a load or a step back left, whose object that restore removed: no fault to report.</summary>
    private bool Abandoned(int run, Exception failure) => run != generation && failure is AsyncOperationDestroyedException;

    private void ReportHookFailure(ScriptPosition place, EffectState state, string doing, Exception failure)
    {
        string parameters = state.Parameters is null ? "no parameter list"
            : "parameters (" + string.Join(", ", state.Parameters.Select(p => p is null ? string.Empty : $"\"{p}\"")) + ")";
        string argument = failure is ArgumentException { ParamName: { } name } ? $" [argument '{name}']" : string.Empty;
        Report($"{place}: effect '{state.Id}' (template {state.Template}) failed while {doing} with {parameters}: {failure.GetType().Name}: {failure.Message}{argument}");
    }

    /// <summary>Stops the story with <paramref name="message"/> shown (a script that could not be loaded).</summary>
    public void StopWithError(string message)
    {
        Abandon();
        Stop(message);
    }

    private void Stop(string message)
    {
        ErrorMessage = message;
        CurrentLine = null;
        engine.Log.Error("The story stopped: {0}", message);
        Stopped?.Invoke(message);
    }

    /// <summary>Leaves the running story: its commands are asked for completion and its waits end without going on.</summary>
    private void Abandon()
    {
        generation++;
        FinishBackgroundTransition();
        foreach (OperationTokenSource source in running)
        {
            source.RequestCompletion();
        }

        TaskCompletionSource? waiting = advance;
        advance = null;
        CurrentLine = null;
        commandRunning = false;
        waiting?.TrySetResult();
        TaskCompletionSource<int>? menu = choosing;
        choosing = null;
        CurrentChoices = null;
        menu?.TrySetResult(-1);
    }

    private void SetBackground(string? image, ScriptPosition? place = null)
    {
        if (image is null)
        {
            background?.GameObject.Destroy();
            background = null;
            backgroundImage = null;
            return;
        }

        Texture texture = place is { } at ? RequireImage(at, image) : images.Find(image) ?? new Texture(image);
        if (background is null)
        {
            GameObject gameObject = engine.Scene.CreateObject("Background", stageRoot);
            background = gameObject.AddComponent<SpriteRenderer>();
            background.Pivot = Vector2.Zero;
            background.Size = stage;
            background.SortingOrder = BackgroundOrder;
            background.Depth = 100f;
        }

        if (background.Texture != texture)
        {
            cameraManager.Camera.Cut(); // a new background is a new shot: nothing moved from the last frame
        }

        background.Texture = texture;
        backgroundImage = image;
    }

    private void PlaceSprite(SpriteState state, Texture? texture = null)
    {
        texture ??= images.Find(state.Image) ?? new Texture(state.Image);
        if (!sprites.TryGetValue(state.Name, out var shown))
        {
            SpriteRenderer created = engine.Scene.CreateObject("Sprite:" + state.Name, stageRoot).AddComponent<SpriteRenderer>();
            shown = (state, created, new ValueTweener());
            spriteOrder.Add(state.Name);
        }

        shown.Mover.CompleteInstantly();
        SpriteRenderer renderer = shown.Renderer;
        renderer.Texture = texture;
        renderer.SortingOrder = state.Order;
        renderer.Brightness = state.Brightness;
        renderer.Depth = state.Depth;
        renderer.Transform.LocalPosition = StagePoint(state.X, state.Y);
        sprites[state.Name] = (state, renderer, shown.Mover);
    }

    private void RemoveSprite(string name)
    {
        var (_, renderer, mover) = sprites[name];
        mover.CompleteInstantly();
        renderer.GameObject.Destroy();
        sprites.Remove(name);
        spriteOrder.Remove(name);
    }

    private void RequireSprite(ScriptPosition place, string name)
    {
        if (!sprites.ContainsKey(name))
        {
            throw new ScriptException(place, $"no sprite named '{name}' is shown");
        }
    }

    private Texture RequireImage(ScriptPosition place, string image) =>
        images.Find(image) ?? throw new ScriptException(place, $"image '{image}' not found in the content folder");

    private Vector3 StagePoint(float x, float y) => new(x * stage.X, y * stage.Y, 0);
}
