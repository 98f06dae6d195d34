using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Effects;
using Storyvane.Story.Templates;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Effects;

/// <summary>
/// An effect object made from a template file in a temporary content folder (with optional field overrides and a
/// texture list of empty files), on a manual clock, driven as the spawn and destroy commands drive it.
/// </summary>
/// <typeparam name="TProbe">The effect's probe kind, which exposes its protected properties.</typeparam>
/// <typeparam name="TEffect">The effect kind whose shipped template <see cref="InstantiateShipped"/> loads.</typeparam>
/// <typeparam name="TSettings">The stack settings the effect drives.</typeparam>
public class EffectFixture<TProbe, TEffect, TSettings> : IDisposable
    where TProbe : TEffect, ISpawnParametersReceiver, ISpawnAwaitable, IDestroyParametersReceiver, IDestroyAwaitable
    where TEffect : Component
    where TSettings : PostProcessEffectSettings
{
    private readonly string content = Directory.CreateTempSubdirectory(typeof(TEffect).Name).FullName;

    /// <param name="fields">Extra template fields, written as <c>"name": value, ...</c>.</param>
    /// <param name="textureField">The texture list field to fill, if any.</param>
    /// <param name="textureFiles">Content paths of the list's textures (empty files are made for them).</param>
    protected EffectFixture(string fields = "", string? textureField = null, params string[] textureFiles)
    {
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        foreach (string file in textureFiles)
        {
            string path = Path.Combine(content, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, [0]);
        }

        string textures = textureField is null ? string.Empty
            : $"\"{textureField}\": [{string.Join(", ", textureFiles.Select(f => $"\"{f}\""))}]";
        string allFields = string.Join(", ", new[] { textures, fields.TrimStart(',', ' ') }.Where(part => part.Length > 0));
        File.WriteAllText(Path.Combine(content, "templates", "Effect.json"), $$"""
            { "name": "Effect", "layer": 5, "components": [ { "type": "{{typeof(TProbe).Name}}", "fields": { {{allFields}} } } ] }
            """);
        Library = TemplateLibrary.LoadDirectory(Path.Combine(content, "templates"), new ComponentTypeRegistry().Register<TProbe>(), content);
        Effect = Library.Instantiate("Effect", Engine.Engine.Scene).GetComponent<TProbe>()!;
    }

    public EngineFixture Engine { get; } = new(0.5);

    public TemplateLibrary Library { get; }

    public TProbe Effect { get; }

    public PostProcessVolume Volume => Effect.GetComponent<PostProcessVolume>()!;

    public TSettings Settings => Volume.Profile.GetSetting<TSettings>()!;

    /// <summary>The number of tweens running now.</summary>
    public int RunningTweens => Engine.Engine.Scheduler.FrameCallbackCount;

    /// <summary>An object made from the game's own template in the content folder.</summary>
    public TEffect InstantiateShipped()
    {
        string root = Path.Combine(AppContext.BaseDirectory, "content");
        string name = typeof(TEffect).Name;
        var library = new TemplateLibrary();
        library.Add(TemplateReader.Read(Path.Combine(root, "templates", name + ".json"), new ComponentTypeRegistry().Register<TEffect>(), root));
        return library.Instantiate(name, Engine.Engine.Scene).GetComponent<TEffect>()!;
    }

    /// <summary>The texture at <paramref name="index"/> of the template's texture list.</summary>
    public Texture Texture(int index) =>
        Library.Get("Effect").Components[0].Fields[0].Value is List<Texture?> list ? list[index]! : throw new InvalidOperationException();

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

    public void Dispose()
    {
        Directory.Delete(content, recursive: true);
        GC.SuppressFinalize(this);
    }
}
