/*
 * Checks how ConfigurationProvider builds a settings object: the constructor's values first, then
 * whatever the JSON file named after the type overrides. Each test writes its own file, or none,
 * into a temporary folder, creates a provider on it and asks for PostProcessingConfiguration. Bad
 * files throw, or go to a handler if one was given. The last test reads the settings in the
 * repository instead of the temporary folder.
 */
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Services;
using StoryvanePostProcess;

namespace Storyvane.Tests.Story.Services;

public sealed class ConfigurationProviderTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so each gets a fresh folder and no settings file
    /// leaks into the next; Dispose removes it with its contents.
    /// </summary>
    private readonly string directory = Directory.CreateTempSubdirectory("storyvane-settings-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void Without_a_file_the_constructor_values_are_used_and_one_object_is_handed_out_per_kind()
    {
        var provider = new ConfigurationProvider(directory);

        PostProcessingConfiguration config = provider.GetConfiguration<PostProcessingConfiguration>();

        // The second request must return the same object, so everyone who asks for this kind of
        // settings shares one instance, and a change made to it is seen by all.
        Assert.Same(config, provider.GetConfiguration<PostProcessingConfiguration>());
        Assert.Equal(5, config.PostProcessingLayer);
        Assert.Equal(0.95f, config.StationaryBlending);
    }

    [Fact]
    public void A_file_overrides_the_fields_it_names_and_the_rest_keep_their_constructor_values()
    {
        // The comment and the comma after the last field are not strict JSON but must be accepted.
        // The mask is given as layer numbers, and the resources by a name from which an object
        // with the default shader prefix is made.
        File.WriteAllText(Path.Combine(directory, "PostProcessingConfiguration.json"), """
            {
              // comments are allowed
              "LayerMask": [0, 5],
              "PostProcessResources": "Project",
              "AntiAliasing": 3,
              "Sharpness": 1.25,
            }
            """);

        PostProcessingConfiguration config = new ConfigurationProvider(directory).GetConfiguration<PostProcessingConfiguration>();

        Assert.Equal(LayerMask.FromLayers(0, 5), config.LayerMask);
        Assert.Equal("Project", config.PostProcessResources!.Name);
        Assert.Equal(PostProcessResources.DefaultShaderPrefix, config.PostProcessResources.ShaderPrefix);
        Assert.Equal((3, 1.25f), (config.AntiAliasing, config.Sharpness));
        // None of these four fields is in the file, so they must still hold what the constructor
        // set.
        Assert.Equal((true, 5, 0.75f, 0.85f), (config.OverrideObjectsLayer, config.PostProcessingLayer, config.JitterSpread, config.MotionBlending));
    }

    [Theory]
    [InlineData("{ \"AntiAliasing\": \"TAA\" }", "field 'AntiAliasing': expected a whole number, found a text")]
    [InlineData("{ \"FastMode\": 1 }", "field 'FastMode': expected true or false, found a number")]
    [InlineData("{ \"PostProcessingLayer\": 1e400 }", "field 'PostProcessingLayer': expected a whole number")]
    [InlineData("{ \"PostProcessResources\": \"\\uD800\" }", "field 'PostProcessResources': holds a text that is not valid Unicode")]
    [InlineData("{ \"LayerMask\": [32] }", "field 'LayerMask': expected a layer mask")]
    [InlineData("{ \"Sharpnes\": 1 }", "field 'Sharpnes': PostProcessingConfiguration has no such field")]
    [InlineData("{ \"PostProcessResources\": 3 }", "field 'PostProcessResources': expected the name of a PostProcessResources")]
    [InlineData("{ \"Sharpness\": 1", "not valid JSON")]
    [InlineData("[1]", "the top level must be an object")]
    public void A_bad_file_is_an_error_naming_the_file_and_the_field(string json, string problem)
    {
        File.WriteAllText(Path.Combine(directory, "PostProcessingConfiguration.json"), json);
        var provider = new ConfigurationProvider(directory);

        var error = Assert.Throws<ConfigurationException>(() => provider.GetConfiguration<PostProcessingConfiguration>());

        // The message gives just the last folder and the file name, not the full path.
        Assert.StartsWith(Path.Combine(Path.GetFileName(directory), "PostProcessingConfiguration.json") + ": ", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
        // Concerns the first row, the one containing this text: the message tells what kind of
        // value was found, "a text", without repeating the value.
        Assert.DoesNotContain("TAA", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void With_a_problem_handler_a_bad_file_is_reported_and_the_built_in_values_are_used()
    {
        // The valid layer 3 stands before the bad field on purpose, to show whether values read
        // ahead of the fault are kept.
        File.WriteAllText(Path.Combine(directory, "PostProcessingConfiguration.json"), "{ \"PostProcessingLayer\": 3, \"AntiAliasing\": \"TAA\" }");
        var problems = new List<ConfigurationException>();
        var provider = new ConfigurationProvider(directory, problems.Add);

        PostProcessingConfiguration config = provider.GetConfiguration<PostProcessingConfiguration>();

        // The layer is the built-in one and not 3, so a file with any fault is dropped whole and
        // never half applied.
        Assert.Equal(new PostProcessingConfiguration().PostProcessingLayer, config.PostProcessingLayer);
        Assert.Equal("AntiAliasing", Assert.Single(problems).Field);
    }

    [Fact]
    public void The_shipped_settings_put_layer_5_in_the_mask_so_effects_show()
    {
        string settings = Path.Combine(FindRepository(), "content", "settings");

        // No handler is passed, so a fault in the shipped file throws and fails the test instead
        // of quietly giving the built-in values.
        var config = new ConfigurationProvider(settings).GetConfiguration<PostProcessingConfiguration>();

        // Compares the two settings with each other and not with a fixed 5, so the layer may
        // change as long as the mask changes with it.
        Assert.True(config.LayerMask.Contains(config.PostProcessingLayer));
        Assert.NotNull(config.PostProcessResources);
    }

    private static string FindRepository()
    {
        // Starts in the test's output folder and goes up one parent at a time until a folder holds
        // the solution file; Parent is null at the root, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Storyvane.slnx")))
            {
                return dir.FullName;
            }
        }

        return "/work/main";
    }
}
