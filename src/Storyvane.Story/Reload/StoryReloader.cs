using Storyvane.Engine.Scene;
using Storyvane.Story.Player;
using Storyvane.Story.Scripts;
using Storyvane.Story.Templates;

namespace Storyvane.Story.Reload;

/// <summary>
/// Re-reads the playing story and the effect templates when their files change on disk, while the game runs.
/// </summary>
/// <remarks>
/// <para>Every <see cref="PollFrames"/> frames <see cref="Poll"/> compares each watched file's bytes with those last
/// read. A story that changed is parsed and checked as at the start; the stage is captured as a save would
/// capture it and put back by the load's restore into the new story, at the statement on the same line as the
/// one running (or the first statement after that line, or the end), so the effects come back with their spawn
/// parameters at once. A template that changed is read again; its effects are made anew from it and restored the
/// same way.</para>
/// <para>A file that now fails keeps the last good version in play: the fault goes to <see cref="Failed"/> (with
/// its file, line and column) and is logged, and nothing else changes. When the file is fixed it is taken.</para>
/// </remarks>
public sealed class StoryReloader
{
    /// <summary>Frames between two looks at the files (half a second at 60 frames a second).</summary>
    public const int PollFrames = 30;

    private readonly StoryEngine story;
    private readonly ComponentTypeRegistry types;
    private readonly Dictionary<string, byte[]> seen = new(StringComparer.Ordinal);
    private long lastPoll = -PollFrames;
    private StoryScript? known;

    public StoryReloader(StoryEngine story, ComponentTypeRegistry types)
    {
        this.story = story;
        this.types = types;
    }

    /// <summary>Raised with the English message of a change that could not be taken (the last good version stays).</summary>
    public event Action<string>? Failed;

    /// <summary>Raised with the file of each change taken.</summary>
    public event Action<string>? Reloaded;

    /// <summary>The last change that could not be taken, or null once a later change was taken.</summary>
    public string? LastError { get; private set; }

    /// <summary>Looks at the files when <see cref="PollFrames"/> frames have passed since the last look.</summary>
    public void Poll()
    {
        if (story.Player.Script is { } playing && !ReferenceEquals(playing, known))
        {
            // A story started (or loaded): its file as it is now is what later edits are compared with.
            known = playing;
            Changed(StoryPath(playing.File));
        }

        long frame = story.Engine.Time.FrameCount;
        if (frame - lastPoll < PollFrames)
        {
            return;
        }

        lastPoll = frame;
        CheckNow();
    }

    /// <summary>Looks at the files now.</summary>
    public void CheckNow()
    {
        string? failedBefore = LastError;
        LastError = null;
        var changedTemplates = new List<(string Path, ObjectTemplate Template)>();
        foreach (string file in TemplateFiles())
        {
            if (!Changed(file))
            {
                continue;
            }

            try
            {
                changedTemplates.Add((file, TemplateReader.Read(file, types, story.ContentRoot)));
            }
            catch (TemplateException e)
            {
                Fail($"{e.Message} (the template as it was stays in use)");
            }
        }

        StoryScript? script = story.Player.Script;
        string? storyPath = script is null ? null : StoryPath(script.File);
        bool storyChanged = storyPath is not null && Changed(storyPath);
        if (changedTemplates.Count == 0 && !storyChanged)
        {
            LastError ??= failedBefore;
            return;
        }

        foreach ((_, ObjectTemplate template) in changedTemplates)
        {
            story.Templates.Add(template);
        }

        StoryScript next = script!;
        bool storyTaken = false;
        if (storyChanged || changedTemplates.Count > 0)
        {
            try
            {
                next = story.LoadScript(script!.File);
                storyTaken = storyChanged;
            }
            catch (ScriptException e)
            {
                Fail($"{e.Message} (the story as it was stays in play)");
                if (changedTemplates.Count == 0)
                {
                    return;
                }
            }
        }

        Rejoin(script!, next, changedTemplates.Select(t => t.Template.Name).ToHashSet(StringComparer.Ordinal));
        foreach ((string path, _) in changedTemplates)
        {
            Announce(path);
        }

        if (storyTaken)
        {
            Announce(storyPath!);
        }
    }

    /// <summary>The index in <paramref name="next"/> of the statement on <paramref name="line"/>, else the first after it, else the end.</summary>
    public static int StatementAtOrAfter(StoryScript next, int line)
    {
        for (int i = 0; i < next.Statements.Count; i++)
        {
            if (next.Statements[i].Position.Line >= line)
            {
                return i;
            }
        }

        return next.Statements.Count;
    }

    private void Rejoin(StoryScript old, StoryScript next, HashSet<string> remade)
    {
        StoryPlayer player = story.Player;
        StoryState state = player.CaptureState();
        int Map(int index) => index >= old.Statements.Count ? next.Statements.Count : StatementAtOrAfter(next, old.Statements[index].Position.Line);
        foreach (EffectState effect in state.Effects.Where(e => remade.Contains(e.Template)))
        {
            player.GetEffectObject(effect.Id)?.Destroy(); // made anew from the changed template by the restore
        }

        var rejoined = state with
        {
            Position = Map(state.Position),
            CallStack = state.CallStack?.Select(Map).ToList(),
            Effects = [.. state.Effects.Where(e => story.Templates.Contains(e.Template))],
        };
        player.Restore(next, rejoined);
        known = next;
        story.Engine.Log.Info("Hot reload: {0} re-joined at line {1}.", next.File, rejoined.Position < next.Statements.Count ? next.Statements[rejoined.Position].Position.Line : -1);
    }

    private IEnumerable<string> TemplateFiles()
    {
        string folder = Path.Combine(story.ContentRoot, "templates");
        return Directory.Exists(folder) ? Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal) : [];
    }

    private string StoryPath(string file) => Path.IsPathRooted(file) ? file : Path.Combine(story.ContentRoot, file);

    /// <summary>True when the file's bytes differ from those seen last (the first look only records them).</summary>
    private bool Changed(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // being written, or gone for a moment: looked at again next time
        }

        bool known = seen.TryGetValue(path, out byte[]? before);
        seen[path] = bytes;
        return known && !before!.AsSpan().SequenceEqual(bytes);
    }

    private void Fail(string message)
    {
        LastError = message;
        story.Engine.Log.Error("Hot reload: {0}", message);
        Failed?.Invoke(message);
    }

    private void Announce(string path)
    {
        story.Engine.Log.Info("Hot reload: took the change of {0}.", path);
        Reloaded?.Invoke(path);
    }
}
