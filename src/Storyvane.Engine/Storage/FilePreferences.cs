using System.Text.Json;
using System.Text.Json.Nodes;
using Storyvane.Engine.Logging;

namespace Storyvane.Engine.Storage;

/// <summary>
/// Preferences in a per-user JSON file, written atomically on every change. A missing file reads as empty; a
/// damaged one (not JSON, not an object, a key twice, too large) is set aside (<see cref="DamagedFile"/>) and the
/// preferences start empty.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    private readonly string path;
    private readonly GameLog log;
    private readonly Dictionary<string, int> integers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public FilePreferences(string path, GameLog log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    /// <summary>The default per-user preferences file of the game.</summary>
    /// <summary>The preferences file's name in a data folder.</summary>
    public const string FileName = "preferences.json";

    public static string DefaultPath => Path.Combine(UserData.Directory, FileName);

    public int GetInt(string key, int defaultValue = 0) => integers.TryGetValue(key, out int value) ? value : defaultValue;

    public void SetInt(string key, int value)
    {
        texts.Remove(key);
        integers[key] = value;
        Save();
    }

    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out string? value) ? value : defaultValue;

    public void SetString(string key, string value)
    {
        integers.Remove(key);
        texts[key] = value;
        Save();
    }

    public bool HasKey(string key) => integers.ContainsKey(key) || texts.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (integers.Remove(key) | texts.Remove(key))
        {
            Save();
        }
    }

    public void Save()
    {
        var root = new JsonObject();
        foreach ((string key, int value) in integers)
        {
            root[key] = value;
        }

        foreach ((string key, string value) in texts)
        {
            root[key] = value;
        }

        AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }

    private void Load()
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            JsonNode? node = JsonNode.Parse(LimitedFile.ReadAllText(path), documentOptions: new JsonDocumentOptions { MaxDepth = 8 });
            if (node is not JsonObject root)
            {
                throw new JsonException("the top level is not an object");
            }

            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach ((string key, JsonNode? value) in root)
            {
                if (!keys.Add(key))
                {
                    throw new JsonException($"the key '{key}' appears twice");
                }

                if (value is JsonValue scalar && scalar.GetValueKind() == JsonValueKind.Number && scalar.TryGetValue(out int number))
                {
                    integers[key] = number;
                }
                else if (value is JsonValue text && text.GetValueKind() == JsonValueKind.String && text.TryGetValue(out string? s))
                {
                    texts[key] = s;
                }
                else
                {
                    log.Warning("Preferences file '{0}': entry '{1}' is neither an integer nor a text; it is ignored.", path, key);
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or FormatException)
        {
            // ArgumentException: a key twice (the JSON object refuses it); InvalidOperationException: a text that is
            // not valid Unicode.
            integers.Clear();
            texts.Clear();
            DamagedFile.SetAside(path, "Preferences file", e is JsonException ? e.Message : e.GetType().Name, log);
        }
    }
}
