/*
 * Keeps integers and texts in one dictionary with case-sensitive keys, so setting a key replaces
 * its earlier value even when the kind differs.
 */
namespace Storyvane.Engine.Storage;

/// <summary>Preferences kept in memory only (tests, unattended runs).</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    /// <summary>
    /// A text is not converted: after SetString("a", "5"), GetInt("a") returns 0 although
    /// HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void Save()
    {
    }
}
