using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Templates;
using Storyvane.Tests.TestSupport;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>A Grain effect object made from a template file (with optional field overrides), on a manual clock.</summary>
public sealed class GrainFixture : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("grain").FullName;

    public GrainFixture(string fields = "")
    {
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        File.WriteAllText(Path.Combine(content, "templates", "Effect.json"), $$"""
            { "name": "Effect", "layer": 5, "components": [ { "type": "GrainProbe", "fields": { {{fields}} } } ] }
            """);
        Library = TemplateLibrary.LoadDirectory(Path.Combine(content, "templates"), new ComponentTypeRegistry().Register<GrainProbe>(), content);
        Effect = Library.Instantiate("Effect", Engine.Engine.Scene).GetComponent<GrainProbe>()!;
    }

    public EngineFixture Engine { get; } = new(0.5);

    public TemplateLibrary Library { get; }

    public GrainProbe Effect { get; }

    public PostProcessVolume Volume => Effect.GetComponent<PostProcessVolume>()!;

    public GrainSettings Settings => Volume.Profile.GetSetting<GrainSettings>()!;

    /// <summary>The number of tweens running now.</summary>
    public int RunningTweens => Engine.Engine.Scheduler.FrameCallbackCount;

    /// <summary>An object made from the game's own template in the content folder.</summary>
    public Grain InstantiateShipped()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "content");
        var library = new TemplateLibrary();
        library.Add(TemplateReader.Read(Path.Combine(root, "templates", "Grain.json"), new ComponentTypeRegistry().Register<Grain>(), root));
        return library.Instantiate("Grain", Engine.Engine.Scene).GetComponent<Grain>()!;
    }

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

    public void Dispose() => Directory.Delete(content, recursive: true);
}
