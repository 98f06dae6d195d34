using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.UI;

namespace Storyvane.Game.Input;

/// <summary>
/// One layer of the game's screen that can take the player's keys and pointer: the story, a dialog, a store screen,
/// a menu. The play session's <see cref="InputRouter"/> gives each frame's input to exactly one layer, the one in front.
/// </summary>
internal interface IInputLayer
{
    /// <summary>
    /// True while the layer is shown. An open layer is modal: while it is the front-most open layer it takes every key
    /// and pointer event, and everything behind it is inert.
    /// </summary>
    bool IsOpen { get; }

    /// <summary>Handles the frame's input; called only while the layer is in front.</summary>
    void HandleInput(InputState input, Vector2 screen, Func<string, float, float> measure);

    /// <summary>The layer is not in front this frame: its hovers end and its presses are forgotten.</summary>
    void Deactivate();

    /// <summary>Draws the layer (a modal layer draws only while open).</summary>
    void Draw(IUiPainter painter);
}
