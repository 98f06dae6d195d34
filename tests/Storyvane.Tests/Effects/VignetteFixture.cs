using Storyvane.Engine.Rendering;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Templates;
using Storyvane.Tests.TestSupport;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects;

/// <summary>
/// A vignette effect object made from a template file, with three mask textures ("oval", "bars", and "oval" again
/// from another folder), on a manual clock.
/// </summary>
public sealed class VignetteFixture : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("vignette").FullName;

    public VignetteFixture(string fields = "")
    {
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        Directory.CreateDirectory(Path.Combine(content, "textures"));
        Directory.CreateDirectory(Path.Combine(content, "other"));
        foreach (string file in new[] { "textures/oval.png", "textures/bars.png", "other/oval.png" })
        {
            File.WriteAllBytes(Path.Combine(content, file), [0]);
        }

        File.WriteAllText(Path.Combine(content, "templates", "Effect.json"), $$"""
            { "name": "Effect", "layer": 5, "components": [ { "type": "VignetteProbe", "fields": {
                "maskTextures": ["textures/oval.png", "textures/bars.png", "other/oval.png"] {{fields}} } } ] }
            """);
        Library = TemplateLibrary.LoadDirectory(Path.Combine(content, "templates"), new ComponentTypeRegistry().Register<VignetteProbe>(), content);
        Effect = Library.Instantiate("Effect", Engine.Engine.Scene).GetComponent<VignetteProbe>()!;
    }

    public EngineFixture Engine { get; } = new(0.5);

    public TemplateLibrary Library { get; }

    public VignetteProbe Effect { get; }

    public PostProcessVolume Volume => Effect.GetComponent<PostProcessVolume>()!;

    public VignetteSettings Settings => Volume.Profile.GetSetting<VignetteSettings>()!;

    /// <summary>The number of tweens running now.</summary>
    public int RunningTweens => Engine.Engine.Scheduler.FrameCallbackCount;

    /// <summary>An object made from the game's own template in the content folder.</summary>
    public Vignette InstantiateShipped()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "content");
        var library = new TemplateLibrary();
        library.Add(TemplateReader.Read(Path.Combine(root, "templates", "Vignette.json"), new ComponentTypeRegistry().Register<Vignette>(), root));
        return library.Instantiate("Vignette", Engine.Engine.Scene).GetComponent<Vignette>()!;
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

    /// <summary>The mask texture at <paramref name="index"/> of the template's list.</summary>
    public Texture Texture(int index) => Library.Get("Effect").Components[0].Fields[0].Value is List<Texture?> list ? list[index]! : throw new InvalidOperationException();

    public void Dispose() => Directory.Delete(content, recursive: true);
}
