using Storyvane.Engine.Rendering;

namespace Storyvane.Story.Services;

/// <summary>The story engine's camera service.</summary>
public interface ICameraManager
{
    /// <summary>The camera the story engine renders with; it exists from the service's creation on.</summary>
    Camera Camera { get; }

    /// <summary>Size of the story stage in scene units: the camera's view, from its object's position to the bottom right.</summary>
    System.Numerics.Vector2 StageSize { get; }
}
