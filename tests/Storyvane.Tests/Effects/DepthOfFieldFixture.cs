using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Templates;
using Storyvane.Tests.TestSupport;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>A DepthOfField effect object made from a template file (with optional field overrides), on a manual clock.</summary>
public sealed class DepthOfFieldFixture : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("depth").FullName;

    public DepthOfFieldFixture(string fields = "")
    {
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        File.WriteAllText(Path.Combine(content, "templates", "Effect.json"), $$"""
            { "name": "Effect", "layer": 5, "components": [ { "type": "DepthOfFieldProbe", "fields": { {{fields}} } } ] }
            """);
        Library = TemplateLibrary.LoadDirectory(Path.Combine(content, "templates"), new ComponentTypeRegistry().Register<DepthOfFieldProbe>(), content);
        Effect = Library.Instantiate("Effect", Engine.Engine.Scene).GetComponent<DepthOfFieldProbe>()!;
    }

    public EngineFixture Engine { get; } = new(0.5);

    public TemplateLibrary Library { get; }

    public DepthOfFieldProbe Effect { get; }

    public PostProcessVolume Volume => Effect.GetComponent<PostProcessVolume>()!;

    public DepthOfFieldSettings Settings => Volume.Profile.GetSetting<DepthOfFieldSettings>()!;

    /// <summary>The number of tweens running now.</summary>
    public int RunningTweens => Engine.Engine.Scheduler.FrameCallbackCount;

    /// <summary>An object made from the game's own template in the content folder.</summary>
    public DepthOfField InstantiateShipped()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "content");
        var library = new TemplateLibrary();
        library.Add(TemplateReader.Read(Path.Combine(root, "templates", "DepthOfField.json"), new ComponentTypeRegistry().Register<DepthOfField>(), root));
        return library.Instantiate("DepthOfField", Engine.Engine.Scene).GetComponent<DepthOfField>()!;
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
