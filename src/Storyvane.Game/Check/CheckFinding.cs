using Storyvane.Story.Scripts;

namespace Storyvane.Game.Check;

/// <summary>One fault <c>check</c> found, with its place.</summary>
internal sealed record CheckFinding(ScriptPosition Position, CheckSeverity Severity, string Message)
{
    /// <summary><c>file:line:column: message</c>, with <c>warning: </c> before a warning's message.</summary>
    public override string ToString() => $"{Position}: {(Severity == CheckSeverity.Warning ? "warning: " : string.Empty)}{Message}";
}
