namespace Storyvane.Engine.Threading;

/// <summary>Work that runs once per frame on the main thread until it reports that it is done.</summary>
public interface IFrameCallback
{
    /// <summary>Runs one frame's step. Returns false when the callback is finished and must be dropped.</summary>
    bool OnFrame(float deltaTime, float unscaledDeltaTime);
}
