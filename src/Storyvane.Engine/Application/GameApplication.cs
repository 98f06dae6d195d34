namespace Storyvane.Engine.Application;

/// <summary>
/// The application's requests to its host: quitting, the target frame rate and the screen resolution.
/// Requests return at once; the host applies them between frames.
/// </summary>
public sealed class GameApplication
{
    /// <summary>True once a quit was requested.</summary>
    public bool QuitRequested => QuitRequestCount > 0;

    /// <summary>How many times quit was requested.</summary>
    public int QuitRequestCount { get; private set; }

    /// <summary>Frames per second asked of the host; -1 leaves the host's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>The last requested screen resolution, or null when none was asked for.</summary>
    public ScreenResolution? RequestedResolution { get; private set; }

    /// <summary>Raised on every quit request.</summary>
    public event Action? QuitRequestedEvent;

    /// <summary>Asks the host to quit after the current frame. Returns at once; later steps still run.</summary>
    public void RequestQuit()
    {
        QuitRequestCount++;
        QuitRequestedEvent?.Invoke();
    }

    /// <summary>Asks the host for a screen resolution.</summary>
    public void SetResolution(int width, int height, bool fullScreen) => RequestedResolution = new ScreenResolution(width, height, fullScreen);
}
