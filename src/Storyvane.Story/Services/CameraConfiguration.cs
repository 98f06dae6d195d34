namespace Storyvane.Story.Services;

/// <summary>The story camera's stage: its size in scene units (the reference resolution of the art).</summary>
[EditInProjectSettings]
public sealed class CameraConfiguration : ConfigurationObject
{
    [Tooltip("Width of the story stage in scene units.")]
    public float StageWidth = 1280;

    [Tooltip("Height of the story stage in scene units.")]
    public float StageHeight = 720;
}
