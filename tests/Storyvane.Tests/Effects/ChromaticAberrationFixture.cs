using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Templates;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Effects;

/// <summary>
/// A chromatic-aberration effect object made from a template file on a manual clock; its spectral texture list holds
/// "rainbow", "amber" and a second "rainbow" from another folder.
/// </summary>
public sealed class ChromaticAberrationFixture : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("aberration").FullName;

    public ChromaticAberrationFixture()
    {
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        Directory.CreateDirectory(Path.Combine(content, "textures"));
        Directory.CreateDirectory(Path.Combine(content, "other"));
        foreach (string file in new[] { "textures/rainbow.png", "textures/amber.png", "other/rainbow.png" })
        {
            File.WriteAllBytes(Path.Combine(content, file), [0]);
        }

        File.WriteAllText(Path.Combine(content, "templates", "Fringe.json"), """
            { "name": "Fringe", "layer": 5, "components": [ { "type": "ChromaticAberrationProbe", "fields": {
                "spectralLuts": ["textures/rainbow.png", "textures/amber.png", "other/rainbow.png"] } } ] }
            """);
        Library = TemplateLibrary.LoadDirectory(Path.Combine(content, "templates"), new ComponentTypeRegistry().Register<ChromaticAberrationProbe>(), content);
        Effect = Library.Instantiate("Fringe", Engine.Engine.Scene).GetComponent<ChromaticAberrationProbe>()!;
    }

    public EngineFixture Engine { get; } = new(0.5);

    public TemplateLibrary Library { get; }

    public ChromaticAberrationProbe Effect { get; }

    public PostProcessVolume Volume => Effect.GetComponent<PostProcessVolume>()!;

    public ChromaticAberrationSettings Settings => Volume.Profile.GetSetting<ChromaticAberrationSettings>()!;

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

    /// <summary>Entry <paramref name="index"/> of the template's spectral texture list.</summary>
    public Texture Texture(int index) =>
        Library.Get("Fringe").Components[0].Fields[0].Value is List<Texture?> list ? list[index]! : throw new InvalidOperationException();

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
