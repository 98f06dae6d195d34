using System.Numerics;
using Storyvane.Engine;
using Storyvane.Engine.Rendering;

namespace Storyvane.Story.Services;

/// <summary>
/// The camera service: makes the story camera (an object named "StoryCamera" at the scene origin) when it is
/// created. Scene positions on the stage run from (0, 0) at the top left to <see cref="StageSize"/> at the bottom
/// right; the camera's view width is the stage width.
/// </summary>
[InitializeAtRuntime(-100)]
public sealed class CameraManager : ICameraManager, IStoryService
{
    public CameraManager(GameEngine engine, CameraConfiguration configuration)
    {
        StageSize = new Vector2(configuration.StageWidth, configuration.StageHeight);
        Camera = engine.Scene.CreateObject("StoryCamera").AddComponent<Camera>();
        Camera.ViewWidth = configuration.StageWidth;
    }

    public Camera Camera { get; }

    public Vector2 StageSize { get; }

    public Task InitializeServiceAsync() => Task.CompletedTask;

    public void ResetService()
    {
    }

    public void DestroyService()
    {
    }
}
