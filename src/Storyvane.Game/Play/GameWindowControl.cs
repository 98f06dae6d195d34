using Storyvane.Rendering.Hosting;

namespace Storyvane.Game.Play;

/// <summary>The play session's hold on the game window: the full-screen switch.</summary>
internal sealed class GameWindowControl(GameWindow window) : IWindowControl
{
    public bool FullScreen
    {
        get => window.FullScreen;
        set => window.FullScreen = value;
    }
}
