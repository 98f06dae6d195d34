using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Effects;
using Storyvane.Story.Templates;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Effects;

/// <summary>
/// A colour-grading effect object of kind <typeparamref name="TProbe"/> made from a template file on a manual clock;
/// its look-up texture list, when it has one, holds "warm", "cool" and a second "warm" from another folder.
/// </summary>
public sealed class ColorGradingFixture<TProbe> : IDisposable
    where TProbe : Component, ISpawnParametersReceiver, ISpawnAwaitable, IDestroyParametersReceiver, IDestroyAwaitable
{
    private readonly string content = Directory.CreateTempSubdirectory("grading").FullName;

    /// <param name="withTextures">False for a kind without a look-up texture list.</param>
    public ColorGradingFixture(bool withTextures = true)
    {
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        Directory.CreateDirectory(Path.Combine(content, "textures"));
        Directory.CreateDirectory(Path.Combine(content, "other"));
        foreach (string file in new[] { "textures/warm.png", "textures/cool.png", "other/warm.png" })
        {
            File.WriteAllBytes(Path.Combine(content, file), [0]);
        }

        string fields = withTextures ? """ "lookUpTextures": ["textures/warm.png", "textures/cool.png", "other/warm.png"] """ : string.Empty;
        File.WriteAllText(Path.Combine(content, "templates", "Grade.json"), $$"""
            { "name": "Grade", "layer": 5, "components": [ { "type": "{{typeof(TProbe).Name}}", "fields": { {{fields}} } } ] }
            """);
        Library = TemplateLibrary.LoadDirectory(Path.Combine(content, "templates"), new ComponentTypeRegistry().Register<TProbe>(), content);
        Effect = Library.Instantiate("Grade", Engine.Engine.Scene).GetComponent<TProbe>()!;
    }

    public EngineFixture Engine { get; } = new(0.5);

    public TemplateLibrary Library { get; }

    public TProbe Effect { get; }

    public PostProcessVolume Volume => Effect.GetComponent<PostProcessVolume>()!;

    public ColorGradingSettings Settings => Volume.Profile.GetSetting<ColorGradingSettings>()!;

    /// <summary>Sets the spawn parameters and starts the wait, as the spawn command does.</summary>
    public Task Spawn(string?[]? parameters, OperationToken token = default, bool asap = false)
    {
        Engine.Engine.MakeCurrent();
        Effect.SetSpawnParameters(parameters, asap);
        return Effect.AwaitSpawnAsync(token);
    }

    public Task Destroy(string?[]? parameters, OperationToken token = default)
    {
        Engine.Engine.MakeCurrent();
        Effect.SetDestroyParameters(parameters);
        return Effect.AwaitDestroyAsync(token);
    }

    /// <summary>Entry <paramref name="index"/> of the template's look-up texture list.</summary>
    public Texture Texture(int index) =>
        Library.Get("Grade").Components[0].Fields.Single(f => f.Field.Name == "lookUpTextures").Value is List<Texture?> list ? list[index]! : throw new InvalidOperationException();

    /// <summary>Whether tween steps are waiting for the next frame.</summary>
    public bool AnyTweenRunning => Engine.Engine.Scheduler.FrameCallbackCount > 0;

    /// <summary>
    /// Loads the game's own template file <c>content/templates/{name}.json</c> (alone, with its textures from the
    /// game's content folder) and creates an object from it.
    /// </summary>
    public GameObject InstantiateShipped(string name, Type kind)
    {
        string gameContent = Path.Combine(AppContext.BaseDirectory, "content");
        string folder = Path.Combine(content, "shipped");
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(gameContent, "templates", name + ".json"), Path.Combine(folder, name + ".json"), overwrite: true);
        return TemplateLibrary.LoadDirectory(folder, new ComponentTypeRegistry().Register(kind), gameContent).Instantiate(name, Engine.Engine.Scene);
    }

    public void Dispose() => Directory.Delete(content, recursive: true);
}
