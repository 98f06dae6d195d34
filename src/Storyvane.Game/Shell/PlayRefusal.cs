namespace Storyvane.Game.Shell;

/// <summary>Why play was refused or stopped by the start-up gate or its store.</summary>
/// <param name="Reason">One English line for the log and the process's standard error.</param>
/// <param name="PlayerMessage">A Chinese message for the player when the gate itself shows none, or null.</param>
public sealed record PlayRefusal(string Reason, string? PlayerMessage = null);
