using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Services;

namespace StoryvanePostProcess;

/// <summary>
/// The render layers and anti-aliasing settings of the post-processing service, edited in the project settings
/// (<c>content/settings/PostProcessingConfiguration.json</c>); the constructor values are the defaults.
/// </summary>
/// <remarks>Nothing is validated: every value is handed to the game engine and the camera layer as it is.</remarks>
[EditInProjectSettings]
public class PostProcessingConfiguration : ConfigurationObject
{
    [Tooltip("Whether each PostProcessObjectManager moves its object to PostProcessingLayer.")]
    public bool OverrideObjectsLayer = true;

    [Tooltip("The render layer of post-processing objects; a layer used for nothing else is recommended.")]
    public int PostProcessingLayer = 5;

    [Header("Camera Post-process Layer")]
    [Tooltip("Whether the service gives the story camera a camera post-process layer; when the camera already has one, that layer is set up with the settings below.")]
    public bool AddPostProcessLayerToCamera = true;

    [Tooltip("The render layers whose volumes the camera post-process layer uses; include PostProcessingLayer so that objects moved by PostProcessObjectManager take effect.")]
    public LayerMask LayerMask = 0;

    [Tooltip("Required by the camera post-process layer; point it at the post-processing stack's default resources.")]
    public PostProcessResources? PostProcessResources;

    [Tooltip("The anti-aliasing mode of the camera post-process layer: 0 none, 1 FXAA, 2 SMAA, 3 TAA.")]
    public int AntiAliasing;

    public bool FastMode;

    public bool KeepAlpha;

    public int SMAAQuality;

    public float JitterSpread = 0.75f;

    public float StationaryBlending = 0.95f;

    public float MotionBlending = 0.85f;

    public float Sharpness = 0.25f;
}
