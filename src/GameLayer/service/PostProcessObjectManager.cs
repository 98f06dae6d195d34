using Storyvane.Engine.Scene;
using Storyvane.Story.Services;

namespace StoryvanePostProcess;

/// <summary>
/// Moves the object it sits on to the configured post-processing render layer, once, when the component is created
/// (when <see cref="PostProcessingConfiguration.OverrideObjectsLayer"/> is true). Children keep their layers, and
/// later configuration changes move nothing.
/// </summary>
/// <remarks>The configuration is the story engine's, found through the engine's <see cref="ConfigurationProvider"/> service.</remarks>
public sealed class PostProcessObjectManager : Component
{
    private PostProcessingConfiguration? postProcessingConfiguration;

    protected override void OnCreate()
    {
        postProcessingConfiguration = Engine.Services.Require<ConfigurationProvider>().GetConfiguration<PostProcessingConfiguration>();
        if (postProcessingConfiguration.OverrideObjectsLayer)
        {
            GameObject.Layer = postProcessingConfiguration.PostProcessingLayer;
        }
    }
}
