using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Templates;
using Storyvane.Tests.TestSupport;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>A LensDistortion effect object made from a template file (with optional field overrides), on a manual clock.</summary>
public sealed class LensDistortionFixture : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("lens").FullName;

    public LensDistortionFixture(string fields = "")
    {
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        File.WriteAllText(Path.Combine(content, "templates", "Effect.json"), $$"""
            { "name": "Effect", "layer": 5, "components": [ { "type": "LensDistortionProbe", "fields": { {{fields}} } } ] }
            """);
        Library = TemplateLibrary.LoadDirectory(Path.Combine(content, "templates"), new ComponentTypeRegistry().Register<LensDistortionProbe>(), content);
        Effect = Library.Instantiate("Effect", Engine.Engine.Scene).GetComponent<LensDistortionProbe>()!;
    }

    public EngineFixture Engine { get; } = new(0.5);

    public TemplateLibrary Library { get; }

    public LensDistortionProbe Effect { get; }

    public PostProcessVolume Volume => Effect.GetComponent<PostProcessVolume>()!;

    public LensDistortionSettings Settings => Volume.Profile.GetSetting<LensDistortionSettings>()!;

    /// <summary>The number of tweens running now.</summary>
    public int RunningTweens => Engine.Engine.Scheduler.FrameCallbackCount;

    /// <summary>An object made from the game's own template in the content folder.</summary>
    public LensDistortion InstantiateShipped()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "content");
        var library = new TemplateLibrary();
        library.Add(TemplateReader.Read(Path.Combine(root, "templates", "LensDistortion.json"), new ComponentTypeRegistry().Register<LensDistortion>(), root));
        return library.Instantiate("LensDistortion", Engine.Engine.Scene).GetComponent<LensDistortion>()!;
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
