/*
 * Checks that the component moves its own object to the configured render layer at the moment it
 * is added. The constructor puts one configuration provider into the engine's services; each test
 * then sets a configuration, creates an object and adds the component, in that order, because the
 * configuration is read only then.
 */
using Storyvane.Engine.Scene;
using Storyvane.Story.Services;
using Storyvane.Tests.TestSupport;
using StoryvanePostProcess;

namespace Storyvane.Tests.Service;

public sealed class PostProcessObjectManagerTests
{
    private readonly EngineFixture fixture = new();
    private readonly ConfigurationProvider configurations = new(null);

    public PostProcessObjectManagerTests() => fixture.Engine.Services.Set(configurations);

    [Theory]
    [InlineData(true, 5, 5)]
    [InlineData(true, 9, 9)]
    [InlineData(false, 5, 2)]
    public void Moves_its_own_object_to_the_configured_layer_only_when_told_to(bool overrideLayer, int layer, int expected)
    {
        configurations.Set(new PostProcessingConfiguration { OverrideObjectsLayer = overrideLayer, PostProcessingLayer = layer });
        GameObject effect = fixture.Engine.Scene.CreateObject("effect");
        // Layers 2 and 3 differ from the configured 5 and 9, so an unwanted move of the object or
        // its child shows.
        effect.Layer = 2;
        GameObject child = fixture.Engine.Scene.CreateObject("child", effect);
        child.Layer = 3;

        effect.AddComponent<PostProcessObjectManager>();

        Assert.Equal(expected, effect.Layer);
        Assert.Equal(3, child.Layer);
    }

    [Fact]
    public void Acts_once_when_created_and_later_configuration_changes_move_nothing()
    {
        var configuration = new PostProcessingConfiguration { PostProcessingLayer = 6 };
        configurations.Set(configuration);
        GameObject effect = fixture.Engine.Scene.CreateObject("effect");
        effect.AddComponent<PostProcessObjectManager>();

        // Changes the instance the provider was given, so a component that read it again in the
        // two frames would move to 8.
        configuration.PostProcessingLayer = 8;
        fixture.Engine.Tick(2);

        Assert.Equal(6, effect.Layer);
    }

    [Fact]
    public void A_layer_outside_0_to_31_is_handed_to_the_engine_which_keeps_the_layer_and_logs_it()
    {
        // The override flag keeps its default of true, so 40 does reach the engine.
        configurations.Set(new PostProcessingConfiguration { PostProcessingLayer = 40 });
        GameObject effect = fixture.Engine.Scene.CreateObject("effect");
        effect.Layer = 1;

        effect.AddComponent<PostProcessObjectManager>();

        Assert.Equal(1, effect.Layer);
        Assert.Contains(fixture.Log.Messages, m => m.Contains("Render layer 40", StringComparison.Ordinal));
    }
}
