using System.Numerics;
using Storyvane.Engine.Input;
using Storyvane.Game.UI;

namespace Storyvane.Game.Play;

/// <summary>A layer of screens drawn over the game's dialogs, with its input handling and drawing.</summary>
internal sealed record OverlayLayer(Func<InputState, Vector2, Func<string, float, float>, bool> HandleInput, Action<IUiPainter> Draw);
