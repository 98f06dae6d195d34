using Storyvane.Engine.Rendering;
using Storyvane.PostProcessing;
using Storyvane.Story.Services;

namespace StoryvanePostProcess;

/// <summary>
/// The post-processing service: when the story engine initialises it, it gives the story camera a camera
/// post-process layer set up from <see cref="Configuration"/>.
/// </summary>
/// <remarks>
/// Initialisation (once, synchronously): nothing when <see cref="PostProcessingConfiguration.AddPostProcessLayerToCamera"/>
/// is false; otherwise the camera object's layer (added when it has none) is initialised with the configured
/// resources, gets the camera's transform as volume trigger, <see cref="PostProcessingConfiguration.LayerMask"/> as
/// volume layer mask, the mode number <see cref="PostProcessingConfiguration.AntiAliasing"/> unchanged, and that
/// mode's settings. Resetting and destroying the service leave the camera as it is.
/// </remarks>
[InitializeAtRuntime(0)]
public class PostProcessingManager : IStoryService
{
    private readonly PostProcessingConfiguration configuration;
    private readonly ICameraManager cameraManager;

    public PostProcessingManager(PostProcessingConfiguration config, ICameraManager cameraManager)
    {
        configuration = config;
        this.cameraManager = cameraManager;
    }

    public virtual PostProcessingConfiguration Configuration => configuration;

    public virtual Task InitializeServiceAsync()
    {
        if (!Configuration.AddPostProcessLayerToCamera)
        {
            return Task.CompletedTask;
        }

        Camera camera = cameraManager.Camera;
        PostProcessLayer layer = camera.GameObject.GetComponent<PostProcessLayer>() ?? camera.GameObject.AddComponent<PostProcessLayer>();
        layer.Init(Configuration.PostProcessResources);
        layer.VolumeTrigger = camera.Transform;
        layer.VolumeLayer = Configuration.LayerMask;
        layer.Antialiasing = (AntialiasingMode)Configuration.AntiAliasing;
        SetAntiAlias(layer);
        return Task.CompletedTask;
    }

    public void ResetService()
    {
    }

    public void DestroyService()
    {
    }

    /// <summary>Applies the settings of the layer's anti-aliasing mode; numbers other than 1 to 3 apply nothing.</summary>
    private void SetAntiAlias(PostProcessLayer layer)
    {
        AntialiasingMode mode = layer.Antialiasing;
        if (mode == AntialiasingMode.TemporalAntialiasing)
        {
            layer.TemporalAntialiasing.JitterSpread = Configuration.JitterSpread;
            layer.TemporalAntialiasing.StationaryBlending = Configuration.StationaryBlending;
            layer.TemporalAntialiasing.MotionBlending = Configuration.MotionBlending;
            layer.TemporalAntialiasing.Sharpness = Configuration.Sharpness;
        }
        else if (mode == AntialiasingMode.SubpixelMorphologicalAntialiasing)
        {
            layer.SubpixelMorphologicalAntialiasing.Quality = (SmaaQuality)Configuration.SMAAQuality;
        }
        else if (mode == AntialiasingMode.FastApproximateAntialiasing)
        {
            layer.FastApproximateAntialiasing.FastMode = Configuration.FastMode;
            layer.FastApproximateAntialiasing.KeepAlpha = Configuration.KeepAlpha;
        }
    }
}
