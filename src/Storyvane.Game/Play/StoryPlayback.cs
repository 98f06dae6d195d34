/*
 * Forwards the play session's reads and commands to a story engine and its player; besides the
 * engine it stores only the file to play and whether a story has started. Player state is read
 * afresh on each access, so there is no second copy to keep in step. A story begins through Start
 * or through a successful load, and both set the same flag, so a Start after a load does nothing.
 * Notices of the engine and reports of the player leave through one event.
 */
using Storyvane.Story;
using Storyvane.Story.Player;
using Storyvane.Story.Reading;
using Storyvane.Story.Saves;

namespace Storyvane.Game.Play;

/// <summary>The game's story engine seen by the play session: the story player, its saves and its notices.</summary>
internal sealed class StoryPlayback : IStoryPlayback
{
    /// <summary>Shown above the English detail when a script fault stops the story.</summary>
    public const string ErrorMessage = "剧本出错，故事已停止。请修正下面所示位置的错误后重新开始。";

    /// <summary>Shown above the English detail (on its own line) when an effect fails and the story goes on.</summary>
    public const string EffectErrorMessage = "特效出错，故事继续进行。出错的位置与原因：";

    private readonly string storyFile;

    public StoryPlayback(StoryEngine storyEngine, string storyFile)
    {
        StoryEngine = storyEngine;
        this.storyFile = storyFile;
        // Notice is looked up when a message arrives, so handlers added after construction are
        // reached and having none is harmless.
        storyEngine.Notice += message => Notice?.Invoke(message);
        storyEngine.Player.Reported += message => Notice?.Invoke(EffectErrorMessage + "\n" + message);
    }

    public event Action<string>? Notice;

    /// <summary>The story file played from the start (content-relative, or a full path).</summary>
    public string StoryFile => storyFile;

    public StoryEngine StoryEngine { get; }

    private StoryPlayer Player => StoryEngine.Player;

    public string? Speaker => Player.CurrentLine?.Speaker;

    /// <summary>
    /// Empty when no line is current, whereas Speaker is null then.
    /// </summary>
    public string Line => Player.CurrentLine?.Text ?? string.Empty;

    public bool WaitingForAdvance => Player.IsWaitingForAdvance;

    public int WrittenCharacters => Player.WrittenCharacters;

    public int PageStart => Player.PageStart;

    public void SetPageEnd(int end) => Player.SetPageEnd(end);

    public IReadOnlyList<ChoiceOption>? Choices => Player.CurrentChoices;

    public bool Choose(int index) => Player.Choose(index);

    /// <summary>
    /// Also true after a script fault, so read Error to tell a fault from a normal end.
    /// </summary>
    public bool Finished => Player.IsFinished || Player.ErrorMessage is not null;

    public (string Message, string Detail)? Error => Player.ErrorMessage is { } detail ? (ErrorMessage, detail) : null;

    public bool SkipMode
    {
        get => Player.SkipMode;
        set => Player.SkipMode = value;
    }

    public bool SkipHeld
    {
        get => Player.SkipHeld;
        set => Player.SkipHeld = value;
    }

    public bool IsSkipping => Player.IsSkipping;

    public double? AutoAdvanceSeconds
    {
        get => Player.AutoAdvanceSeconds;
        set => Player.AutoAdvanceSeconds = value;
    }

    public Func<bool>? AutoAdvancePaused
    {
        get => Player.AutoAdvancePaused;
        set => Player.AutoAdvancePaused = value;
    }

    /// <summary>
    /// Set by Start or LoadFrom and never cleared here; WindowRunner begins the story's frame times
    /// on it.
    /// </summary>
    public bool Started { get; private set; }

    public void Start()
    {
        if (Started)
        {
            return;
        }

        // Set before Play, so a Start call made while Play runs returns at the check above.
        Started = true;
        StoryEngine.Engine.Log.Info(
            "Starting the story '{0}', {1:0.00} s after the game started.",
            storyFile,
            (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds);
        StoryEngine.Play(storyFile);
    }

    public void Advance() => StoryEngine.Advance();

    public void Continue() => StoryEngine.Player.Continue();

    public bool QuickSave() => StoryEngine.QuickSave();

    /// <summary>
    /// Goes through LoadFrom so that a successful load sets Started.
    /// </summary>
    public bool QuickLoad() => LoadFrom(SaveStore.QuickSlot);

    public bool Save(int slot) => StoryEngine.Save(SaveStore.Slot(slot));

    public bool Load(int slot) => LoadFrom(SaveStore.Slot(slot));

    public SaveStore Saves => StoryEngine.Saves;

    /// <summary>
    /// A new list on each read, so a caller's list does not grow with the story.
    /// </summary>
    public IReadOnlyList<BacklogEntry> Backlog => Player.Backlog.ToList();

    public ReaderSettings Settings
    {
        get => Player.Settings;
        set => Player.Settings = value;
    }

    public bool AutoMode
    {
        get => Player.AutoMode;
        set => Player.AutoMode = value;
    }

    public bool TextBoxHidden => Player.TextBoxHidden;

    public bool RollBack() => Player.RollBack();

    /// <summary>
    /// The result reports the story save alone: the thumbnail is written only after that succeeded,
    /// and a SaveException from it is logged while the method still returns true.
    /// </summary>
    public bool SaveTo(string slot, byte[]? thumbnail)
    {
        if (!StoryEngine.Save(slot))
        {
            return false;
        }

        if (thumbnail is not null)
        {
            try
            {
                Saves.WriteThumbnail(slot, thumbnail);
            }
            catch (SaveException e)
            {
                StoryEngine.Engine.Log.Warning("{0}", e.Message);
            }
        }

        return true;
    }

    public bool LoadFrom(string slot)
    {
        bool loaded = StoryEngine.Load(slot);
        // The or keeps an earlier start: a failed load leaves a running story started (true |
        // false), and before any start it leaves the flag false, so Start can still play the file.
        Started |= loaded;
        return loaded;
    }
}
