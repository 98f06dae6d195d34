using Storyvane.Story.Templates;
using Storyvane.Tests.Effects;

namespace Storyvane.Tests.Story.Templates;

public sealed class TemplateLibraryTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("templates").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void Template_fields_replace_constructor_defaults_before_creation()
    {
        using var f = new BloomFixture(""", "defaultIntensity": 20, "defaultColor": "#FF0000", "defaultFastMode": true""");

        f.Spawn(null, asap: true);

        Assert.Equal((20f, true), (f.Settings.Intensity.Value, f.Settings.FastMode.Value));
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
    public void A_bad_template_names_the_file_and_the_field(string json, string expected)
    {
        File.WriteAllText(Path.Combine(directory, "Broken.json"), json);

        var error = Assert.Throws<TemplateException>(() =>
            TemplateLibrary.LoadDirectory(directory, new ComponentTypeRegistry().Register<BloomProbe>(), directory));

        Assert.StartsWith("Broken.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
