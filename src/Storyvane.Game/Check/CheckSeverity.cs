namespace Storyvane.Game.Check;

/// <summary>An error makes <c>check</c> fail; a warning is reported and does not.</summary>
internal enum CheckSeverity
{
    Error,
    Warning,
}
