using System.Globalization;
using System.Text;
using Storyvane.Engine;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Storage;
using Storyvane.Engine.Timing;
using Storyvane.Game.Play;
using Storyvane.PostProcessing;
using Storyvane.Story;
using Storyvane.Story.Player;
using Storyvane.Story.Templates;

namespace Storyvane.Game.Warming;

/// <summary>
/// Plays a story ahead of time on an engine of its own, with a manual clock of 1/60 s frames and no window, so that
/// the warm-up sees every frame the story will show: its sprites and the effect blocks of its camera.
/// </summary>
/// <remarks>
/// <para>The engine is put together as the play's (<see cref="GameComposition.ComposeStoryEngine"/>) with the play's
/// images and templates, so the textures it shows are the very handles the game will draw. Its saves and read lines
/// go to a temporary folder of its own, removed on <see cref="Dispose"/>; its log is kept apart (the play logs the
/// story's own problems when it plays it).</para>
/// <para>Lines move on after <see cref="LineSeconds"/>; a menu takes the planned option (else its first) after the same
/// time, so a story with choices is followed down one path only. The look-ahead ends with the story, on a story
/// error, or after <see cref="DefaultMaxSeconds"/> of simulated time (or the limit given).</para>
/// <para>Creating an engine makes it the thread's current one; the look-ahead gives the thread back to the engine
/// that was current, so it can be built and stepped inside another engine's frame.</para>
/// </remarks>
internal sealed class StoryLookAhead : IDisposable
{
    /// <summary>Seconds a line is shown in the look-ahead of a play that does not auto-advance.</summary>
    public const double DefaultLineSeconds = 2;

    /// <summary>Simulated seconds after which a story that does not end is left.</summary>
    public const double DefaultMaxSeconds = 20 * 60;

    /// <summary>Frames given to the engine's services to finish initialising.</summary>
    private const int InitialisingFrames = 600;

    private readonly string data;
    private readonly string storyFile;
    private readonly double maxSeconds;
    private readonly List<SpriteRenderer> sprites = [];
    private readonly StringBuilder sceneText = new();
    private Task? initialised;
    private bool started;

    public StoryLookAhead(string contentRoot, string storyFile, double lineSeconds, IReadOnlyList<int>? choices, IImageSource images, TemplateLibrary templates, double maxSeconds = DefaultMaxSeconds)
    {
        this.storyFile = storyFile;
        this.maxSeconds = maxSeconds;
        LineSeconds = lineSeconds;
        data = Path.Combine(Path.GetTempPath(), $"storyvane-lookahead-{Environment.ProcessId}-{Guid.NewGuid():N}");
        SynchronizationContext? current = SynchronizationContext.Current;
        try
        {
            Engine = new GameEngine(new ManualClock(1.0 / 60.0), new MemoryPreferences(), new GameLog());
            Story = GameComposition.ComposeStoryEngine(Engine, contentRoot, data, images: images, templates: templates);
            Story.Player.AutoAdvanceSeconds = lineSeconds;
            Story.Player.PlannedChoices = choices ?? [];
            initialised = Story.InitializeAsync();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(current);
        }
    }

    public GameEngine Engine { get; }

    public StoryEngine Story { get; }

    /// <summary>Seconds after which a line moves on and a menu takes its option.</summary>
    public double LineSeconds { get; }

    /// <summary>The story's camera.</summary>
    public Camera Camera => Story.Camera.Camera;

    /// <summary>The post-process layer of the story's camera (null when it has none).</summary>
    public PostProcessLayer? Layer => Camera.GetComponent<PostProcessLayer>();

    /// <summary>Frames of the story played so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Simulated seconds of the story played so far.</summary>
    public double Seconds => Frames / 60.0;

    /// <summary>True once the story plays (its engine's services are initialised and the story has begun).</summary>
    public bool Playing => started && !Done;

    /// <summary>True once nothing more will be played.</summary>
    public bool Done { get; private set; }

    /// <summary>How the look-ahead ended, in English, as what it did ("played to its end (84.6 s)"); null while it runs.</summary>
    public string? Outcome { get; private set; }

    /// <summary>True when the look-ahead played the story to its end.</summary>
    public bool Complete { get; private set; }

    /// <summary>
    /// Plays the next frame of the story; false (and nothing played) once <see cref="Done"/>. The first calls wait for
    /// the story engine's services and start the story.
    /// </summary>
    public bool Step()
    {
        if (Done)
        {
            return false;
        }

        if (!started && !Start())
        {
            return !Done;
        }

        Engine.Tick();
        Frames++;
        if (Story.Player.ErrorMessage is { } error)
        {
            Finish(false, $"stopped after {Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s on a story error: {error}");
        }
        else if (Story.Player.IsFinished)
        {
            Finish(true, $"played to its end ({Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s)");
        }
        else if (Seconds >= maxSeconds)
        {
            Finish(false, $"left after {maxSeconds.ToString("0", CultureInfo.InvariantCulture)} s of simulated play");
        }

        return true;
    }

    /// <summary>
    /// A text naming what the scene asks of a draw: each enabled sprite on an active object, by texture, and whether it
    /// is see-through or lit above white.
    /// </summary>
    public string SceneShape()
    {
        Engine.Scene.FindComponents(sprites);
        sceneText.Clear();
        foreach (SpriteRenderer sprite in sprites)
        {
            if (!sprite.Enabled || !sprite.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            sceneText.Append(sprite.Texture?.Name ?? "box").Append('@').Append(sprite.Texture is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(sprite.Texture))
                .Append(sprite.Color.W < 1f ? "/see-through" : string.Empty)
                .Append(sprite.Brightness > 1f ? "/bright" : string.Empty)
                .Append(';');
        }

        return sceneText.ToString();
    }

    /// <summary>The textures of the sprites shown now.</summary>
    public void CollectSpriteTextures(ISet<Texture> found)
    {
        Engine.Scene.FindComponents(sprites);
        foreach (SpriteRenderer sprite in sprites)
        {
            if (sprite.Texture is { } texture)
            {
                found.Add(texture);
            }
        }
    }

    public void Dispose()
    {
        Done = true;
        try
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    private bool Start()
    {
        if (initialised is { IsCompleted: false } && Frames < InitialisingFrames)
        {
            Engine.Tick(); // services that finish over frames; not part of the story's frames
            Frames++;
            return false;
        }

        if (initialised is not { IsCompletedSuccessfully: true })
        {
            Finish(false, $"could not initialise the story engine's services: {initialised?.Exception?.GetBaseException().Message ?? "still running"}");
            return false;
        }

        initialised = null;
        Frames = 0;
        started = true;
        SynchronizationContext? current = SynchronizationContext.Current;
        try
        {
            Engine.MakeCurrent();
            if (!Story.Play(storyFile))
            {
                Finish(false, $"could not play the story: {Story.Player.ErrorMessage}");
                return false;
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(current);
        }

        return true;
    }

    private void Finish(bool complete, string outcome)
    {
        Done = true;
        Complete = complete;
        Outcome = outcome;
    }
}
