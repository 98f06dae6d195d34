/*
 * Loads JSON templates from a temporary folder and checks what TemplateLibrary does with good and
 * bad ones. Loading does not throw for a bad template: it keeps the problem under the template's
 * name, and the failure surfaces when that template is instantiated or a story spawns it. The
 * tests follow that path from LoadDirectory through Instantiate to StoryEngine's Play, using
 * BloomProbe and FakeEffect as the registered component kinds.
 */
using Storyvane.Story.Templates;
using Storyvane.Tests.Effects;
using Storyvane.Tests.Story.TestSupport;

namespace Storyvane.Tests.Story.Templates;

public sealed class TemplateLibraryTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("templates").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void Template_fields_replace_constructor_defaults_before_creation()
    {
        // The fragment starts with a comma because it continues a list of fields that the fixture
        // has already begun.
        using var f = new BloomFixture(""", "defaultIntensity": 20, "defaultColor": "#FF0000", "defaultFastMode": true""");

        // Null parameters leave the intensity, colour and fast mode to the template's defaults.
        f.Spawn(null, asap: true);

        Assert.Equal((20f, true), (f.Settings.Intensity.Value, f.Settings.FastMode.Value));
        // "#FF0000" has no alpha digits and is expected to be opaque: FF becomes 1, 00 becomes 0,
        // and alpha is 1.
        Assert.Equal(new System.Numerics.Vector4(1, 0, 0, 1), f.Settings.Color.Value);
    }

    [Theory]
    [InlineData("""{ "components": [ { "type": "BloomProbe", "fields": { "defaultIntensty": 1 } } ] }""", "field 'BloomProbe.defaultIntensty': no such serialized field")]
    [InlineData("""{ "components": [ { "type": "BloomProbe", "fields": { "defaultIntensity": "lots" } } ] }""", "field 'BloomProbe.defaultIntensity': expected a number, found the text \"lots\"")]
    [InlineData("""{ "components": [ { "type": "BloomProbe", "fields": { "defaultFastMode": 1 } } ] }""", "field 'BloomProbe.defaultFastMode': expected true or false")]
    [InlineData("""{ "components": [ { "type": "BloomProbe", "fields": { "dirtTextures": ["../secret.png"] } } ] }""", "leaves the content folder")]
    [InlineData("""{ "components": [ { "type": "BloomProbe", "fields": { "dirtTextures": ["missing.png"] } } ] }""", "texture 'missing.png' does not exist")]
    [InlineData("""{ "components": [ { "type": "Blom" } ] }""", "unknown component kind 'Blom'")]
    [InlineData("""{ "layer": 40, "components": [] }""", "field 'layer'")]
    [InlineData("""{ "components": [ """, "not valid JSON")]
    public void A_bad_template_names_the_file_and_the_field_and_leaves_the_good_ones_usable(string json, string expected)
    {
        File.WriteAllText(Path.Combine(directory, "Broken.json"), json);
        File.WriteAllText(Path.Combine(directory, "Good.json"), """{ "components": [ { "type": "BloomProbe", "fields": { "defaultIntensity": 3 } } ] }""");

        // The last argument is the content root for texture paths. It is the template folder
        // itself here, so "../secret.png" already steps outside.
        TemplateLibrary library = TemplateLibrary.LoadDirectory(directory, new ComponentTypeRegistry().Register<BloomProbe>(), directory);

        TemplateException problem = Assert.Single(library.Problems);
        Assert.StartsWith("Broken.json: ", problem.Message, StringComparison.Ordinal);
        Assert.Contains(expected, problem.Message, StringComparison.Ordinal);
        Assert.Equal(["Good"], library.Names);
        // IsKnown also covers broken templates, while Contains covers usable ones. The difference
        // lets a caller tell a broken template from a misspelt name.
        Assert.True(library.IsKnown("Broken"));
        Assert.False(library.Contains("Broken"));
        var engine = new Storyvane.Tests.TestSupport.EngineFixture(0.1);
        Assert.NotNull(library.Instantiate("Good", engine.Engine.Scene).GetComponent<BloomProbe>());
        // Instantiating throws a new message that wraps the stored problem, so the file and field
        // are still named at the point of use.
        var refused = Assert.Throws<TemplateException>(() => library.Instantiate("Broken", engine.Engine.Scene));
        Assert.StartsWith("template 'Broken' is broken (Broken.json: ", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_broken_template_is_known_by_the_name_its_file_gives_it()
    {
        // The "name" value replaces the file name as the key even though the template is broken,
        // so the problem is found under "Letterbox" and not under "file".
        File.WriteAllText(Path.Combine(directory, "file.json"), """{ "name": "Letterbox", "components": [ { "type": "BloomProbe", "fields": { "nope": 1 } } ] }""");

        TemplateLibrary library = TemplateLibrary.LoadDirectory(directory, new ComponentTypeRegistry().Register<BloomProbe>(), directory);

        Assert.True(library.IsKnown("Letterbox"));
        Assert.False(library.IsKnown("file"));
        Assert.Contains("field 'BloomProbe.nope'", library.ProblemOf("Letterbox")!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void One_broken_template_among_good_ones_is_reported_once_and_only_a_story_that_spawns_it_is_refused()
    {
        File.WriteAllText(Path.Combine(directory, "Fake.json"), """{ "components": [ { "type": "FakeEffect" } ] }""");
        // FakeEffect has no serialized field called maskTextures, which breaks this template
        // alone.
        File.WriteAllText(Path.Combine(directory, "Vignette.json"), """{ "components": [ { "type": "FakeEffect", "fields": { "maskTextures": [] } } ] }""");
        File.WriteAllText(Path.Combine(directory, "Zoom.json"), """{ "components": [ { "type": "FakeEffect" } ] }""");
        TemplateLibrary library = TemplateLibrary.LoadDirectory(directory, new ComponentTypeRegistry().Register<FakeEffect>(), directory);
        using var story = new StoryHarness(templates: library);

        Assert.True(story.Play("@spawn Fake as a (0, 1)\n@spawn Zoom as b (0, 1)\nA: both\n"));
        story.Step(3);
        Assert.Equal(["a", "b"], story.Story.Player.Effects.Select(e => e.Id));
        Assert.False(story.Play("A: one\n@spawn Vignette (0, 1)\n", "broken.story"));

        Assert.Equal(
            "story/broken.story:2:8: template 'Vignette' is broken (Vignette.json: field 'FakeEffect.maskTextures': no such serialized field); fix its file to use it",
            story.Story.Player.ErrorMessage);
        Assert.DoesNotContain("unknown template", story.Story.Player.ErrorMessage, StringComparison.Ordinal);
        // LoadDirectory receives no log, so the report is written once the library is handed to
        // the story engine. Refusing the story must not add a second "left out" message.
        Assert.Single(story.Fixture.Log.Messages, m => m.Contains("Vignette.json", StringComparison.Ordinal) && m.Contains("left out", StringComparison.Ordinal));
    }
}
