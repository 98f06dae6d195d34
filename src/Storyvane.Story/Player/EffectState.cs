namespace Storyvane.Story.Player;

/// <summary>
/// A spawned effect: its id, its template and the spawn parameters it was given (the list null when the script
/// gave none; elements null when absent, empty when the script gave <c>""</c>).
/// </summary>
public sealed record EffectState(string Id, string Template, IReadOnlyList<string?>? Parameters);
