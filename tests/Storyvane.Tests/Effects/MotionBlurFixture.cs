using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Templates;
using Storyvane.Tests.TestSupport;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>A MotionBlur effect object made from a template file (with optional field overrides), on a manual clock.</summary>
public sealed class MotionBlurFixture : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("motion").FullName;

    public MotionBlurFixture(string fields = "")
    {
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        File.WriteAllText(Path.Combine(content, "templates", "Effect.json"), $$"""
            { "name": "Effect", "layer": 5, "components": [ { "type": "MotionBlurProbe", "fields": { {{fields}} } } ] }
            """);
        Library = TemplateLibrary.LoadDirectory(Path.Combine(content, "templates"), new ComponentTypeRegistry().Register<MotionBlurProbe>(), content);
        Effect = Library.Instantiate("Effect", Engine.Engine.Scene).GetComponent<MotionBlurProbe>()!;
    }

    public EngineFixture Engine { get; } = new(0.5);

    public TemplateLibrary Library { get; }

    public MotionBlurProbe Effect { get; }

    public PostProcessVolume Volume => Effect.GetComponent<PostProcessVolume>()!;

    public MotionBlurSettings Settings => Volume.Profile.GetSetting<MotionBlurSettings>()!;

    /// <summary>The number of tweens running now.</summary>
    public int RunningTweens => Engine.Engine.Scheduler.FrameCallbackCount;

    /// <summary>An object made from the game's own template in the content folder.</summary>
    public MotionBlur InstantiateShipped()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "content");
        var library = new TemplateLibrary();
        library.Add(TemplateReader.Read(Path.Combine(root, "templates", "MotionBlur.json"), new ComponentTypeRegistry().Register<MotionBlur>(), root));
        return library.Instantiate("MotionBlur", Engine.Engine.Scene).GetComponent<MotionBlur>()!;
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
