#pragma warning disable CA1050 // The shell's components stand in the global namespace, as the scenes refer to them.
using Storyvane.Engine.Scene;

/// <summary>Fixes the frame rate and the screen resolution when it is created: 60 frames a second, 1280 by 720 full screen.</summary>
/// <remarks>The values are requests to the host, applied between frames, whatever the device's screen.</remarks>
public class GraphicHelper : Component
{
    protected int targetFrameRate;
    protected int targetScreenWidth;
    protected int targetScreenHeight;

    public GraphicHelper()
    {
        targetFrameRate = 60;
        targetScreenWidth = 1280;
        targetScreenHeight = 720;
    }

    protected override void OnCreate()
    {
        Engine.Application.TargetFrameRate = targetFrameRate;
        Engine.Application.SetResolution(targetScreenWidth, targetScreenHeight, fullScreen: true);
    }
}
