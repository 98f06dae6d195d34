using Storyvane.Engine;
using Storyvane.Engine.Threading;
using Storyvane.Game.Play;
using Storyvane.Story.Player;
using Storyvane.Story.Reading;
using Storyvane.Story.Saves;
using Storyvane.Story.Scripts;

namespace Storyvane.Tests.Game.Play;

/// <summary>
/// A story of fixed lines that, like the story player, reads no keys: it advances on <see cref="Advance"/>, by itself
/// after the auto-advance delay unless paused, and records every command it was given.
/// </summary>
internal sealed class FakeStory : IStoryPlayback, IFrameCallback
{
    private readonly string[] lines;
    private int index = -1;
    private double shownFor;

    public FakeStory(GameEngine engine, params string[] lines)
    {
        this.lines = lines;
        engine.Scheduler.AddFrameCallback(this);
    }

    public event Action<string>? Notice;

    public List<string> Calls { get; } = [];

    public string? Speaker => WaitingForAdvance ? "林晓" : null;

    public string Line => WaitingForAdvance ? lines[index] : string.Empty;

    public bool WaitingForAdvance => index >= 0 && index < lines.Length;

    public int WrittenCharacters => Line.Length;

    public int PageStart => 0;

    /// <summary>The last page end the text box gave.</summary>
    public int PageEnd { get; private set; } = -1;

    public void SetPageEnd(int end) => PageEnd = end;

    public bool Finished => index >= lines.Length;

    /// <summary>The menu shown; tests set it, and a pick clears it.</summary>
    public IReadOnlyList<ChoiceOption>? Choices { get; set; }

    public bool Choose(int index)
    {
        if (Choices is null || index < 0 || index >= Choices.Count)
        {
            return false;
        }

        Calls.Add($"choose {index}");
        Choices = null;
        return true;
    }

    public (string Message, string Detail)? Error { get; set; }

    public bool SkipMode { get; set; }

    public bool SkipHeld { get; set; }

    public bool IsSkipping => SkipMode || SkipHeld;

    public double? AutoAdvanceSeconds { get; set; }

    public Func<bool>? AutoAdvancePaused { get; set; }

    public bool Started => index >= 0;

    public void Start()
    {
        Calls.Add("start");
        index = 0;
    }

    /// <summary>Lines are written at once here, so going on is advancing.</summary>
    public void Continue() => Advance();

    public void Advance()
    {
        if (WaitingForAdvance)
        {
            Calls.Add($"advance {index}");
            index++;
            shownFor = 0;
        }
    }

    public bool QuickSave() => Save(0);

    public bool QuickLoad() => Load(0);

    public bool Save(int slot)
    {
        Calls.Add($"save {slot}");
        Saves.Write(slot == 0 ? SaveStore.QuickSlot : SaveStore.Slot(slot), new StoryState("story/fake.story", Math.Max(0, index), null, [], []) { Line = new DialogueLine(Speaker, Line) });
        Notice?.Invoke("已保存。");
        return true;
    }

    /// <summary>A folder of its own, so that the save screens see what was saved.</summary>
    public SaveStore Saves { get; } = new(Directory.CreateTempSubdirectory("storyvane-fake-saves-").FullName);

    public IReadOnlyList<BacklogEntry> Backlog => lines.Take(Math.Max(0, Math.Min(index + 1, lines.Length))).Select((l, i) => new BacklogEntry(new ScriptPosition("story/fake.story", i + 1, 1), "林晓", l)).ToList();

    public ReaderSettings Settings { get; set; } = new();

    public bool AutoMode { get; set; }

    public bool TextBoxHidden { get; set; }

    public bool RollBack()
    {
        Calls.Add("rollback");
        return true;
    }

    public bool SaveTo(string slot, byte[]? thumbnail)
    {
        Calls.Add($"save {slot}{(thumbnail is null ? string.Empty : " with thumbnail")}");
        Saves.Write(slot, new StoryState("story/fake.story", Math.Max(0, index), null, [], []) { Line = new DialogueLine(Speaker, Line) });
        if (thumbnail is not null)
        {
            Saves.WriteThumbnail(slot, thumbnail);
        }

        return true;
    }

    public bool LoadFrom(string slot)
    {
        Calls.Add($"load {slot}");
        if (LoadFailure is not null)
        {
            throw LoadFailure;
        }

        index = Math.Max(index, 0);
        return true;
    }

    /// <summary>When set, <see cref="Load"/> throws it (a load that fails in an unforeseen way).</summary>
    public Exception? LoadFailure { get; set; }

    public bool Load(int slot)
    {
        Calls.Add($"load {slot}");
        return LoadFailure is null ? true : throw LoadFailure;
    }

    public bool OnFrame(float deltaTime, float unscaledDeltaTime)
    {
        if (!WaitingForAdvance)
        {
            return true;
        }

        shownFor += unscaledDeltaTime;
        bool paused = AutoAdvancePaused?.Invoke() ?? false;
        if (!paused && AutoAdvanceSeconds is { } delay && shownFor >= delay)
        {
            Advance();
        }

        return true;
    }
}
