using Storyvane.Engine;
using Storyvane.Engine.Storage;
using Storyvane.Story.Player;
using Storyvane.Story.Reading;
using Storyvane.Story.Saves;
using Storyvane.Story.Scripts;
using Storyvane.Story.Services;
using Storyvane.Story.Templates;
using Storyvane.Story.Text;
using Storyvane.Story.UI;

namespace Storyvane.Story;

/// <summary>
/// The story engine: its configuration objects, services, UIs, templates, the story player and saved games.
/// </summary>
/// <remarks>
/// <para>
/// Construction loads nothing but the settings it needs, registers the UIs of <see cref="UIConfiguration"/>,
/// creates the services (the camera service and the registered ones) and registers with the game engine's
/// service registry: this engine, its <see cref="ConfigurationProvider"/> and its <see cref="IUIManager"/>.
/// <see cref="InitializeAsync"/> then initialises the services in priority order.
/// </para>
/// <para>
/// The engine reads no keys. Its commands are <see cref="Advance"/>, <see cref="QuickSave"/>,
/// <see cref="QuickLoad"/>, <see cref="Save"/> and <see cref="Load"/> of a slot, and skip
/// (<see cref="StoryPlayer.SkipMode"/>, <see cref="StoryPlayer.SkipHeld"/>); the game's input routing calls them.
/// A refused save or load changes nothing; its player-facing message is raised through <see cref="Notice"/> and
/// its English detail logged.
/// </para>
/// </remarks>
public sealed class StoryEngine
{
    private readonly string contentRoot;
    private readonly GlyphCoverage? glyphs;

    public StoryEngine(GameEngine engine, StoryEngineOptions options)
    {
        Engine = engine;
        contentRoot = Path.GetFullPath(options.ContentRoot);
        // A settings file that can't be used is logged and its kind keeps its built-in values: the game still starts.
        Configuration = new ConfigurationProvider(
            Path.Combine(contentRoot, "settings"),
            problem => engine.Log.Error("A settings file can't be used; its built-in values apply: {0}", problem.Message));
        engine.Services.Set(Configuration);
        try
        {
            options.UIKinds.RegisterAll(Configuration.GetConfiguration<UIConfiguration>(), UI);
        }
        catch (FormatException e)
        {
            engine.Log.Error("The UI configuration can't be used; the built-in UIs are registered: {0}", e.Message);
            options.UIKinds.RegisterAll(new UIConfiguration(), UI);
        }

        engine.Services.Set<IUIManager>(UI);
        string templates = Path.Combine(contentRoot, "templates");
        Templates = options.Templates
            ?? (Directory.Exists(templates) ? TemplateLibrary.LoadDirectory(templates, options.ComponentTypes, contentRoot) : new TemplateLibrary());
        foreach (TemplateException problem in Templates.Problems)
        {
            engine.Log.Error("A template can't be used and is left out (the others are unaffected): {0}", problem.Message);
        }

        Services = new StoryServices([typeof(CameraManager), .. options.Services], Configuration, engine, UI, Templates, this);
        Camera = Services.Require<ICameraManager>();
        Player = new StoryPlayer(engine, Templates, options.Images ?? new ContentImages(contentRoot), Camera)
        {
            AutoAdvancePaused = () => UI.All.Any(ui => ui.IsOpen),
        };
        Player.ReadLines = new ReadLines(options.ReadLinesFile, engine.Log);
        glyphs = options.FontHasGlyph is { } hasGlyph ? new GlyphCoverage(hasGlyph) : null;
        Saves = new SaveStore(options.SaveDirectory ?? Path.Combine(UserData.Directory, "saves"));
        engine.Services.Set(this);
    }

    /// <summary>Raised with a player-facing (Chinese) message when a save or load is refused or done.</summary>
    public event Action<string>? Notice;

    public GameEngine Engine { get; }

    /// <summary>The content folder (full path).</summary>
    public string ContentRoot => contentRoot;

    public ConfigurationProvider Configuration { get; }

    public StoryServices Services { get; }

    public UIManager UI { get; } = new();

    public TemplateLibrary Templates { get; }

    public ICameraManager Camera { get; }

    public StoryPlayer Player { get; }

    public SaveStore Saves { get; }

    /// <summary>The characters of the last loaded story that the font lacks (empty without a font check).</summary>
    public IReadOnlyList<MissingGlyph> MissingGlyphs { get; private set; } = [];

    /// <summary>The last <see cref="Notice"/> message, or null.</summary>
    public string? LastNotice { get; private set; }

    /// <summary>Initialises every service in priority order.</summary>
    public Task InitializeAsync() => Services.InitializeAsync();

    public void Reset() => Services.Reset();

    public void Destroy() => Services.Destroy();

    /// <summary>
    /// Parses a story, checking its templates and images: a story of the content folder by its relative name (the
    /// content-path rule of <see cref="ContentPath"/> applies), or one the player named by its full path. With a
    /// font check, each character of its text that the font can't draw is logged with its first file:line
    /// (<see cref="MissingGlyphs"/>).
    /// </summary>
    /// <exception cref="ScriptException">The story has a fault (file, line and column in the message).</exception>
    public StoryScript LoadScript(string relativePath)
    {
        string file = relativePath.Replace('\\', '/');
        string path = Path.IsPathRooted(file) && !file.Any(char.IsControl) ? file
            : ContentPath.TryResolve(contentRoot, file, out string resolved, out string? pathProblem) ? resolved
            : throw new ScriptException(new ScriptPosition(ContentPath.Printable(file), 0, 0), $"the story's name {pathProblem}");
        StoryScript script = ScriptParser.ParseFile(path, file, Templates.IsKnown);
        var images = new ContentImages(contentRoot);
        foreach (Statement statement in script.Statements)
        {
            if (statement is SpawnStatement spawn && Templates.ProblemOf(spawn.Template) is { } problem)
            {
                throw new ScriptException(spawn.TemplatePosition, TemplateLibrary.BrokenError(spawn.Template, problem).Message);
            }

            string? image = statement switch
            {
                ShowStatement s => s.Image,
                BackgroundStatement b => b.Image,
                _ => null,
            };
            if (image is not null && images.Find(image) is null)
            {
                throw new ScriptException(ImagePlace(path, statement.Position, image), $"image '{image}' not found in the content folder");
            }
        }

        if (glyphs is not null)
        {
            MissingGlyphs = glyphs.Check(script);
            foreach (MissingGlyph missing in MissingGlyphs)
            {
                Engine.Log.Warning("{0}", missing);
            }
        }

        return script;
    }

    /// <summary>The place of a statement's image name in its line of the story file (the statement's own place when the file can't be read again).</summary>
    private static ScriptPosition ImagePlace(string path, ScriptPosition statement, string image)
    {
        try
        {
            return statement.At(LimitedFile.ReadAllText(path, LimitedFile.LargeFileBytes).Split('\n'), image);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return statement;
        }
    }

    /// <summary>Plays a story of the content folder from the start; a faulty story stops at once with its message shown.</summary>
    public bool Play(string relativePath)
    {
        try
        {
            Player.Start(LoadScript(relativePath));
            if (MissingGlyphs.Count > 0)
            {
                Say($"字体缺少故事里的 {MissingGlyphs.Count} 个字符，它们无法正常显示（详见日志）。");
            }

            return true;
        }
        catch (ScriptException e)
        {
            Player.StopWithError(e.Message);
            return false;
        }
    }

    /// <summary>Shows the next line of the story, when one waits.</summary>
    public void Advance() => Player.Advance();

    public bool QuickSave() => Save(SaveStore.QuickSlot);

    public bool QuickLoad() => Load(SaveStore.QuickSlot);

    /// <summary>Saves the story's state to <paramref name="slot"/>; false (with a notice) when it can't.</summary>
    public bool Save(string slot)
    {
        if (Player.Script is null)
        {
            Refuse("Nothing to save: no story is playing.", "现在没有可以保存的进度。");
            return false;
        }

        try
        {
            Saves.Write(slot, Player.CaptureState());
        }
        catch (SaveException e)
        {
            Refuse(e.Message, e.PlayerMessage);
            return false;
        }

        Engine.Log.Info("Saved the game to slot {0}.", slot);
        Say("已保存。");
        return true;
    }

    /// <summary>
    /// Loads <paramref name="slot"/>: a save that is missing, damaged, truncated, from a newer version, or names a
    /// story, template, image or statement this game does not have is refused and nothing changes. The whole save is
    /// checked (every field and its range) before anything in the running game is touched.
    /// </summary>
    public bool Load(string slot)
    {
        StoryState state;
        StoryScript script;
        try
        {
            state = Saves.Read(slot);
            script = Validate(slot, state);
        }
        catch (SaveException e)
        {
            Refuse(e.Message, e.PlayerMessage);
            return false;
        }
        catch (ScriptException e)
        {
            Refuse($"Save '{slot}' can't be loaded: {e.Message}", "存档中的故事无法读取。");
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Every reader fault should be a SaveException; should one slip through, the player still gets the
            // damaged-save message, the game stays as it was, and the log keeps the kind of failure.
            Engine.Log.Error("Save '{0}' can't be loaded because of an unforeseen {1}: {2}", slot, e.GetType().Name, e.Message);
            Say(SaveStore.DamagedMessage);
            return false;
        }

        try
        {
            Player.Restore(script, state);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The save was sound but the stage could not be rebuilt from it (an effect's set-up failed): the story
            // stops with the reason rather than playing on from half a state.
            Player.StopWithError($"loading save '{slot}' failed while restoring the stage: {e.GetType().Name}: {e.Message}");
            Refuse($"Save '{slot}' could not be restored: {e.GetType().Name}: {e.Message}", SaveStore.DamagedMessage);
            return false;
        }

        Engine.Log.Info("Loaded the game from slot {0}.", slot);
        Say("已读取存档。");
        return true;
    }

    /// <summary>Checks a read save against this game's content; returns its story.</summary>
    /// <exception cref="SaveException">The save names something this game does not have, or a value out of range.</exception>
    /// <exception cref="ScriptException">The save's story can't be loaded.</exception>
    private StoryScript Validate(string slot, StoryState state)
    {
        const string mismatch = "存档与当前的游戏内容不符，无法读取。";
        if (!ContentPath.TryResolve(contentRoot, state.ScriptFile, out _, out string? problem))
        {
            throw new SaveException($"Save '{slot}': the story's name {problem}.", SaveStore.DamagedMessage);
        }

        StoryScript script = LoadScript(state.ScriptFile);
        if (state.Position > script.Statements.Count)
        {
            throw new SaveException($"Save '{slot}' points at statement {state.Position}, but {state.ScriptFile} has {script.Statements.Count}.", "存档与当前的故事不符，无法读取。");
        }

        if (state.CallStack?.Any(index => index > script.Statements.Count) == true)
        {
            throw new SaveException($"Save '{slot}' returns to a statement beyond the {script.Statements.Count} of {state.ScriptFile}.", "存档与当前的故事不符，无法读取。");
        }

        var images = new ContentImages(contentRoot);
        if (state.Background is { } background && images.Find(background) is null)
        {
            throw new SaveException($"Save '{slot}': the background image '{ContentPath.Printable(background)}' is not in the content folder.", mismatch);
        }

        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < state.Sprites.Count; i++)
        {
            SpriteState sprite = state.Sprites[i];
            if (!names.Add(sprite.Name))
            {
                throw new SaveException($"Save '{slot}': sprites[{i}] repeats the sprite name '{ContentPath.Printable(sprite.Name)}'.", SaveStore.DamagedMessage);
            }

            if (images.Find(sprite.Image) is null)
            {
                throw new SaveException($"Save '{slot}': sprites[{i}].image '{ContentPath.Printable(sprite.Image)}' is not in the content folder.", mismatch);
            }
        }

        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < state.Effects.Count; i++)
        {
            EffectState effect = state.Effects[i];
            if (!ids.Add(effect.Id))
            {
                throw new SaveException($"Save '{slot}': effects[{i}] repeats the effect id '{ContentPath.Printable(effect.Id)}'.", SaveStore.DamagedMessage);
            }

            if (Templates.ProblemOf(effect.Template) is { } broken)
            {
                throw new SaveException($"Save '{slot}' holds effect '{effect.Id}' of the broken template '{effect.Template}' ({broken.Message}).", "存档中的特效模板已损坏，无法读取。");
            }

            if (!Templates.Contains(effect.Template))
            {
                throw new SaveException($"Save '{slot}' holds effect '{ContentPath.Printable(effect.Id)}' of the unknown template '{ContentPath.Printable(effect.Template)}'.", mismatch);
            }
        }

        return script;
    }

    private void Refuse(string detail, string playerMessage)
    {
        Engine.Log.Warning("{0}", detail);
        Say(playerMessage);
    }

    private void Say(string message)
    {
        LastNotice = message;
        Notice?.Invoke(message);
    }
}
