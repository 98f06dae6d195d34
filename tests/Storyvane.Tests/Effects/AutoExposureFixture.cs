using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Templates;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Effects;

/// <summary>An auto-exposure effect object made from a template file, on a manual clock.</summary>
public sealed class AutoExposureFixture : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("exposure").FullName;

    public AutoExposureFixture()
    {
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        File.WriteAllText(Path.Combine(content, "templates", "Eye.json"), """
            { "name": "Eye", "layer": 5, "components": [ { "type": "AutoExposureProbe" } ] }
            """);
        Library = TemplateLibrary.LoadDirectory(Path.Combine(content, "templates"), new ComponentTypeRegistry().Register<AutoExposureProbe>(), content);
        Effect = Library.Instantiate("Eye", Engine.Engine.Scene).GetComponent<AutoExposureProbe>()!;
    }

    public EngineFixture Engine { get; } = new(0.5);

    public TemplateLibrary Library { get; }

    public AutoExposureProbe Effect { get; }

    public PostProcessVolume Volume => Effect.GetComponent<PostProcessVolume>()!;

    public AutoExposureSettings Settings => Volume.Profile.GetSetting<AutoExposureSettings>()!;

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
