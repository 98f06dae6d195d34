namespace Storyvane.Rendering.Hosting;

/// <summary>How a <see cref="GameWindow"/> opens.</summary>
public sealed record GameWindowOptions
{
    public string Title { get; init; } = "Storyvane";

    /// <summary>Size of the window and of the render targets until the game requests a resolution.</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Stay windowed even when the game asks for full screen (development).</summary>
    public bool ForceWindowed { get; init; }

    /// <summary>
    /// The player's stored choice of full screen (true) or a window (false); null follows the game's resolution
    /// request. <see cref="GameWindow.FullScreen"/> changes it while the game runs.
    /// </summary>
    public bool? FullScreen { get; init; }

    /// <summary>
    /// Close when the game requests quit (the default). A host that shows something before it ends (a last message)
    /// turns it off and ends its loop itself.
    /// </summary>
    public bool CloseOnQuit { get; init; } = true;

    /// <summary>Open no visible window (offscreen rendering); rendering and screenshots work the same.</summary>
    public bool Hidden { get; init; }

    /// <summary>Hold frames to the game's frame rate (the default); off, each frame starts as soon as the last one is presented.</summary>
    public bool Paced { get; init; } = true;
}
