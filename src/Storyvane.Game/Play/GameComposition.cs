using Storyvane.Engine;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Scene;
using Storyvane.Engine.Storage;
using Storyvane.Engine.Timing;
using Storyvane.Game.Commands;
using Storyvane.Game.Shell;
using Storyvane.Game.Inspector;
using Storyvane.PostProcessing;
using Storyvane.Story;
using Storyvane.Story.Player;
using Storyvane.Story.Reload;
using Storyvane.Story.Templates;
using Storyvane.Story.UI;
using StoryvanePostProcess;

namespace Storyvane.Game.Play;

/// <summary>
/// The composition root of a play: log, clock, preferences, engine, UI manager, start-up shell, story and session.
/// </summary>
/// <remarks>
/// <para>Build order: the log (console, and the file of <c>--log-file</c>); the data folder; the clock (a manual
/// clock of 1/60 s frames when unattended, else the wall clock); the preferences (in memory when unattended, so
/// that each unattended run asks for consent like a first start); the engine; the UI manager with the generic
/// confirmation dialog first and then "PrivacyConfirmationUI" (the story engine's UI configuration), whose body is
/// content/ui/privacy_terms.txt; the story engine with the post-processing service and the effect kinds;
/// the start-up shell (once, after the UI manager holds its UIs); the session.</para>
/// <para>An unattended run without <c>--data</c> keeps its saves and login state in a fresh temporary folder, so it
/// never touches the player's own.</para>
/// </remarks>
internal sealed class GameComposition : IDisposable
{
    public const string GenericDialogName = "ConfirmationDialog";
    public const string PrivacyDialogName = "PrivacyConfirmationUI";
    public const string DefaultStory = "story/demo.story";
    public const string ReloadFailedMessage = "修改后的文件有错误，继续使用上一个正确的版本：";
    public const string ReloadedMessage = "已重新读取：";

    private readonly FileLogSink? fileSink;

    private GameComposition(PlayOptions options, string contentRoot, GameEngine engine, UIManager ui, FileLogSink? fileSink)
    {
        Options = options;
        ContentRoot = contentRoot;
        Engine = engine;
        UIManager = ui;
        this.fileSink = fileSink;
    }

    public PlayOptions Options { get; }

    public string ContentRoot { get; }

    public GameEngine Engine { get; }

    public UIManager UIManager { get; }

    public StartupShell? Shell { get; private set; }

    public StoryPlayback Story { get; private set; } = null!;

    public PlaySession Session { get; private set; } = null!;

    /// <summary>The images the story shows, shared with the warm-up's look-ahead so that both use the same textures.</summary>
    public IImageSource Images { get; private init; } = null!;

    /// <summary>The pass times of the last frame drawn, while the inspector asks for them; null otherwise.</summary>
    public IReadOnlyList<(string Pass, double Milliseconds)>? PassTimes { get; set; }

    /// <summary>True in a development (Debug) build, where the inspector is always allowed.</summary>
    public static bool DevelopmentBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>
    /// The warm-up of the story for <paramref name="renderer"/>: a look-ahead of the story played by this play (its
    /// file, auto-advance or a line every <see cref="Warming.StoryLookAhead.DefaultLineSeconds"/>, planned choices, images and
    /// templates).
    /// </summary>
    internal Warming.StoryWarmUp WarmUp(Rendering.FrameRenderer renderer) => new(
        () => new Warming.StoryLookAhead(
            ContentRoot,
            Story.StoryFile,
            Options.AutoAdvance ?? Warming.StoryLookAhead.DefaultLineSeconds,
            Options.Unattended ? Options.Choices : null,
            Images,
            Story.StoryEngine.Templates),
        renderer,
        Engine.Log,
        Story.StoryFile);

    /// <summary>The hot reload of <c>--watch</c>, or null.</summary>
    public StoryReloader? Reloader { get; private set; }

    /// <summary>Builds every part of a play; bad content is logged and shown in the game, never thrown.</summary>
    public static GameComposition Build(PlayOptions options)
    {
        var log = new GameLog();
        log.AddSink(new ConsoleLogSink());
        FileLogSink? fileSink = options.LogFile is { } logFile ? new FileLogSink(logFile) : null;
        if (fileSink is not null)
        {
            log.AddSink(fileSink);
        }

        string contentRoot = ResolveContentRoot(options);
        string dataDirectory = ResolveDataDirectory(options);
        IFrameClock clock = options.Unattended ? new ManualClock(1.0 / 60.0) : new RealClock();
        IPreferences preferences = options.Unattended ? new MemoryPreferences() : new FilePreferences(Path.Combine(dataDirectory, FilePreferences.FileName), log);
        var engine = new GameEngine(clock, preferences, log);
        log.Info("Playing with content '{0}', data '{1}', {2} clock.", contentRoot, dataDirectory, options.Unattended ? "manual" : "real");

        string privacyTerms = ReadPrivacyTerms(contentRoot, log);
        UIKinds uiKinds = UIKinds.CreateDefault().Register("ConfirmationDialog", name => name == PrivacyDialogName
            ? new ConfirmationDialog(name) { Title = "隐私政策", BodyText = privacyTerms, ConfirmText = "同意", CancelText = "不同意" }
            : new ConfirmationDialog(name) { NoticeRule = IsQuitNotice });
        var images = new ContentImages(contentRoot);
        StoryEngine storyEngine = ComposeStoryEngine(engine, contentRoot, dataDirectory, uiKinds, images);
        UIManager ui = storyEngine.UI;
        storyEngine.Player.PlannedChoices = options.Unattended ? options.Choices : null;
        _ = InitializeServicesAsync(storyEngine);

        var game = new GameComposition(options, contentRoot, engine, ui, fileSink)
        {
            Images = images,
            TemporaryData = options.Unattended && options.DataDirectory is null ? dataDirectory : null,
        };
        string storyFile = options.StoryFile is { } given ? StoryName(contentRoot, given) : DefaultStory;
        game.Story = new StoryPlayback(storyEngine, storyFile);
        game.Shell = StartupShell.Build(engine, ui, contentRoot, options.Store with
        {
            Unattended = options.Store.Unattended || options.Unattended,
            DataDirectory = dataDirectory,
        });
        game.Session = new PlaySession(engine, ui, game.Story, options, game.Shell.Permission);
        if (game.Shell is { } shell)
        {
            game.Session.ButtonPointerEnter += shell.Cursor.OnButtonCursorEnter;
            game.Session.ButtonPointerExit += shell.Cursor.OnButtonCursorExit;
            if (shell.Screens is { } screens)
            {
                game.Session.AddStoreScreens(screens);
            }
        }

        game.Session.InspectorAvailable = options.Inspector || DevelopmentBuild;
        PostProcessRegistry registry = PostProcessRegistry.For(engine);
        game.Session.InspectorRows = () => InspectorReport.Rows(
            storyEngine.Player, registry, storyEngine.Camera.Camera.GameObject.GetComponent<PostProcessLayer>(), game.PassTimes);
        if (options.Watch)
        {
            StoryReloader reloader = game.Reloader = new StoryReloader(storyEngine, EffectComponents());
            engine.Scene.CreateObject("HotReload").AddComponent<ReloadDriver>().Reloader = reloader;
            reloader.Failed += message => game.Session.Notices.Show(ReloadFailedMessage + "\n" + message);
            reloader.Reloaded += file => game.Session.Notices.Show(ReloadedMessage + Path.GetFileName(file));
            log.Info("Watching the story and the templates for changes.");
        }

        return game;
    }

    /// <summary>
    /// The one way the game puts its story engine together, for <c>play</c> and <c>render --script</c> alike: the
    /// post-processing service, every effect kind of the game layer, the content folder's templates, the UI kinds,
    /// the saves and the read lines in <paramref name="dataDirectory"/>, and the font's glyph check. Its services
    /// still have to be initialised (<see cref="StoryEngine.InitializeAsync"/>). Given <paramref name="images"/> and
    /// <paramref name="templates"/>, the engine shares their textures with another engine made with them (the
    /// look-ahead of the warm-up plays the same textures the game will draw).
    /// </summary>
    internal static StoryEngine ComposeStoryEngine(
        GameEngine engine, string contentRoot, string dataDirectory, UIKinds? uiKinds = null, IImageSource? images = null, TemplateLibrary? templates = null) =>
        new(engine, new StoryEngineOptions
        {
            ContentRoot = contentRoot,
            SaveDirectory = Path.Combine(dataDirectory, "saves"),
            ReadLinesFile = Path.Combine(dataDirectory, "read-lines.txt"),
            FontHasGlyph = FontGlyphs.Load(contentRoot, engine.Log),
            Services = [typeof(PostProcessingManager)],
            ComponentTypes = EffectComponents(),
            Templates = templates ?? LoadTemplates(contentRoot, engine.Log),
            Images = images,
            UIKinds = uiKinds ?? UIKinds.CreateDefault(),
        });

    /// <summary>The start-up gate's messages that end the game ("…，即将退出。"): shown with one button, since either answer quits.</summary>
    internal static bool IsQuitNotice(string message) => message.EndsWith("即将退出。", StringComparison.Ordinal);

    /// <summary>A story inside the content folder by its relative name, any other by its full path.</summary>
    internal static string StoryName(string contentRoot, string file)
    {
        string full = Path.GetFullPath(file);
        string relative = Path.GetRelativePath(contentRoot, full);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? full : relative.Replace('\\', '/');
    }

    /// <summary>The component kinds effect templates may name: every public component of the game layer.</summary>
    internal static ComponentTypeRegistry EffectComponents()
    {
        var registry = new ComponentTypeRegistry();
        foreach (Type type in typeof(Bloom).Assembly.GetExportedTypes())
        {
            if (type.IsSubclassOf(typeof(Component)) && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null)
            {
                registry.Register(type);
            }
        }

        return registry;
    }

    /// <summary>Loads the effect templates; a bad template file leaves only its own template out (the story engine logs it).</summary>
    private static TemplateLibrary LoadTemplates(string contentRoot, GameLog log)
    {
        string directory = Path.Combine(contentRoot, "templates");
        if (!Directory.Exists(directory))
        {
            log.Error("The templates folder '{0}' is missing; no effect can be spawned.", directory);
            return new TemplateLibrary();
        }

        return TemplateLibrary.LoadDirectory(directory, EffectComponents(), contentRoot);
    }

    private static async Task InitializeServicesAsync(StoryEngine storyEngine)
    {
        try
        {
            await storyEngine.InitializeAsync();
        }
        catch (Exception e)
        {
            storyEngine.Engine.Log.Error("The story engine's services could not be initialised: {0}", e.Message);
        }
    }

    /// <summary>The temporary data folder of an unattended run without <c>--data</c>; removed at the end.</summary>
    public string? TemporaryData { get; private set; }

    public void Dispose()
    {
        if (fileSink is not null)
        {
            Engine.Log.RemoveSink(fileSink);
            fileSink.Dispose();
        }

        if (TemporaryData is { } temporary && Directory.Exists(temporary))
        {
            try
            {
                Directory.Delete(temporary, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"storyvane: the temporary folder '{temporary}' could not be removed: {e.Message}");
            }
        }
    }

    /// <summary>The content folder: <c>--content</c>, else the one copied beside the game, else ./content.</summary>
    internal static string ResolveContentRoot(PlayOptions options)
    {
        if (options.ContentRoot is { } given)
        {
            return Path.GetFullPath(given);
        }

        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        return Directory.Exists(beside) ? beside : Path.GetFullPath("content");
    }

    private static string ResolveDataDirectory(PlayOptions options)
    {
        if (options.DataDirectory is { } given)
        {
            return Path.GetFullPath(given);
        }

        if (options.Unattended)
        {
            string temporary = Path.Combine(Path.GetTempPath(), $"storyvane-unattended-{Environment.ProcessId}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(temporary);
            return temporary;
        }

        return UserData.Directory;
    }

    private static string ReadPrivacyTerms(string contentRoot, GameLog log)
    {
        string path = Path.Combine(contentRoot, "ui", "privacy_terms.txt");
        try
        {
            return File.ReadAllText(path).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error("The privacy terms '{0}' could not be read: {1}", path, e.Message);
            return "隐私政策文件缺失，请重新安装游戏。";
        }
    }
}
