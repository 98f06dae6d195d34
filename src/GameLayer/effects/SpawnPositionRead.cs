namespace StoryvanePostProcess;

/// <summary>
/// One position an effect's parameter hook read: its parse kind, the default field it falls back on (with that
/// field's value), the vector component it fills (or -1), and for a mode name the enumeration that names the modes.
/// </summary>
internal readonly record struct SpawnPositionRead(int Position, SpawnParseKind Kind, string Field, object? Fallback, int Component, Type? Modes);
