using Storyvane.Engine.Input;

namespace Storyvane.Game.Commands;

/// <summary>A key pressed by an unattended run at a simulated time (held for one frame).</summary>
internal readonly record struct ScheduledKeyPress(double Time, Key Key);
