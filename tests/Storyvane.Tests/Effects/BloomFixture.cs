/*
 * Builds a bloom effect from a template written to a temporary folder and gives tests short ways
 * to spawn it, destroy it and reach its volume and settings. The constructor writes the files,
 * loads the library and creates the main effect. Spawn and Destroy then set the parameters before
 * starting the wait, in that order. Disposing deletes the folder.
 */
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Templates;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Effects;

/// <summary>
/// A bloom effect object made from a template file (with two dirt textures, "soft" twice and "hard"), on a manual clock.
/// </summary>
public sealed class BloomFixture : IDisposable
{
    private readonly string content = Directory.CreateTempSubdirectory("bloom").FullName;

    /// <summary>
    /// The text is pasted into the JSON straight after the texture list, so a non-empty value must
    /// begin with a comma.
    /// </summary>
    public BloomFixture(string fields = "")
    {
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        Directory.CreateDirectory(Path.Combine(content, "textures"));
        Directory.CreateDirectory(Path.Combine(content, "other"));
        foreach (string file in new[] { "textures/soft.png", "textures/hard.png", "other/soft.png" })
        {
            // A single zero byte is no real image, so tests can compare these textures by
            // reference but not by pixels.
            File.WriteAllBytes(Path.Combine(content, file), [0]);
        }

        File.WriteAllText(Path.Combine(content, "templates", "Glow.json"), $$"""
            { "name": "Glow", "layer": 5, "components": [ { "type": "BloomProbe", "fields": {
                "dirtTextures": ["textures/soft.png", "textures/hard.png", "other/soft.png"] {{fields}} } } ] }
            """);
        Library = TemplateLibrary.LoadDirectory(Path.Combine(content, "templates"), new ComponentTypeRegistry().Register<BloomProbe>(), content);
        Effect = Spawn();
    }

    /// <summary>
    /// Set by an initializer, which runs before the constructor body, because the constructor
    /// already needs the scene to create the effect.
    /// </summary>
    public EngineFixture Engine { get; } = new(0.5);

    public TemplateLibrary Library { get; }

    public BloomProbe Effect { get; }

    public PostProcessVolume Volume => Effect.GetComponent<PostProcessVolume>()!;

    public BloomSettings Settings => Volume.Profile.GetSetting<BloomSettings>()!;

    public BloomProbe Spawn() => Library.Instantiate("Glow", Engine.Engine.Scene).GetComponent<BloomProbe>()!;

    /// <summary>Sets the spawn parameters and starts the wait, as the spawn command does.</summary>
    public Task Spawn(string?[]? parameters, OperationToken token = default, bool asap = false, BloomProbe? effect = null)
    {
        effect ??= Effect;
        Engine.Engine.MakeCurrent();
        effect.SetSpawnParameters(parameters, asap);
        return effect.AwaitSpawnAsync(token);
    }

    public Task Destroy(string?[]? parameters, OperationToken token = default)
    {
        Engine.Engine.MakeCurrent();
        Effect.SetDestroyParameters(parameters);
        return Effect.AwaitDestroyAsync(token);
    }

    /// <summary>
    /// Reads the list from the loaded template: 0 is the first "soft", 1 is "hard" and 2 is the
    /// second "soft".
    /// </summary>
    public Texture Texture(int index) => Library.Get("Glow").Components[0].Fields[0].Value is List<Texture?> list ? list[index]! : throw new InvalidOperationException();

    public void Dispose() => Directory.Delete(content, recursive: true);
}
