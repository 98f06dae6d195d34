/*
 * Runs template texture paths through TemplateLibrary.LoadDirectory against real files on disk.
 * The constructor lays out a content folder and a sibling folder outside it, then each case writes
 * a Bloom template with the path under test beside a valid Grain template. Grain must load in
 * every case, while Bloom either loads or becomes the single reported problem.
 */
using Storyvane.Game.Play;
using Storyvane.Story.Templates;

namespace Storyvane.Tests.Story.Templates;

/// <summary>Template texture paths follow the content-path rule: a bad one makes only its template broken, naming why.</summary>
public sealed class TemplateTexturePathTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("storyvane-texpaths-").FullName;

    public TemplateTexturePathTests()
    {
        Directory.CreateDirectory(Path.Combine(Content, "templates"));
        Directory.CreateDirectory(Path.Combine(Content, "textures"));
        // The name begins with "content" on purpose: a plain prefix comparison without a separator
        // would take this folder for part of the content root.
        Directory.CreateDirectory(Path.Combine(root, "content-evil"));
        File.WriteAllBytes(Path.Combine(Content, "textures", "dirt.png"), [0]);
        File.WriteAllBytes(Path.Combine(root, "content-evil", "dirt.png"), [0]);
        // The link's own path lies inside the content folder, so only resolving its target shows
        // that it leaves.
        File.CreateSymbolicLink(Path.Combine(Content, "textures", "link.png"), Path.Combine(root, "content-evil", "dirt.png"));
    }

    private string Content => Path.Combine(root, "content");

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Theory]
    [InlineData("textures/dirt.png", null)]
    [InlineData("../content-evil/dirt.png", "leaves the content folder")]
    [InlineData("textures/link.png", "leaves the content folder")]
    [InlineData("/etc/passwd", "is not a relative path")]
    [InlineData("textures/\\u0000dirt.png", "holds a NUL character")]
    public void A_texture_path_outside_the_rule_breaks_only_its_template(string path, string? problem)
    {
        File.WriteAllText(Path.Combine(Content, "templates", "Bloom.json"), $$"""
            { "name": "Bloom", "components": [ { "type": "Bloom", "fields": { "dirtTextures": ["{{path}}"] } } ] }
            """);
        File.WriteAllText(Path.Combine(Content, "templates", "Grain.json"), """{ "name": "Grain", "components": [ { "type": "Grain" } ] }""");

        TemplateLibrary library = TemplateLibrary.LoadDirectory(Path.Combine(Content, "templates"), GameComposition.EffectComponents(), Content);

        Assert.Contains("Grain", library.Names);
        if (problem is null)
        {
            Assert.Contains("Bloom", library.Names);
            return;
        }

        TemplateException error = Assert.Single(library.Problems);
        Assert.Contains("Bloom.dirtTextures", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }
}
