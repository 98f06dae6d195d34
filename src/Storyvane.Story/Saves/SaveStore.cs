using System.Text.Json;
using System.Text.Unicode;
using Storyvane.Engine.Storage;
using Storyvane.Story.Player;
using Storyvane.Story.Scripts.Expressions;

namespace Storyvane.Story.Saves;

/// <summary>
/// Saved games as versioned JSON files in one folder (normally <c>&lt;per-user data&gt;/saves</c>): the quick save
/// and the numbered slots.
/// </summary>
/// <remarks>
/// <para>
/// Writes are atomic (<see cref="AtomicFile"/>): a crash or a failure mid-write leaves the previous save whole.
/// A read takes the whole file in one go, sharing it with writers, so a save written while another read is under
/// way gives that read either the old or the new content, never a mix. Reading and writing keep no shared state
/// and may run on any thread.
/// </para>
/// <para>
/// Format <see cref="CurrentVersion"/>: <c>{ "version": 2, "savedAt", "script", "position", ["speaker", "line",] "background",
/// "sprites": [ { "name", "image", "x", "y", "order", "brightness", "depth" } ], "effects": [ { "id", "template",
/// "parameters" } ], "variables": { name: number, text or true/false }, "callStack": [ index ] }</c>.
/// Format 1 is the same without <c>variables</c> and <c>callStack</c>, and still loads (no variables, no open
/// calls). <c>parameters</c> is null when the script gave no list; its elements are null when
/// absent. <c>speaker</c> and <c>line</c> (the line shown, for the save screens) and <c>textboxHidden</c> may be missing. Each slot may have a
/// thumbnail picture beside it (<see cref="ThumbnailPath"/>). A file that is not such JSON (damaged, truncated) or whose version is newer is refused with a
/// <see cref="SaveException"/>.
/// </para>
/// </remarks>
public sealed class SaveStore
{
    public const int CurrentVersion = 2;

    /// <summary>What the player is shown for a save that can't be used because it is damaged.</summary>
    public const string DamagedMessage = "存档已损坏，无法读取。";

    public const string QuickSlot = "quick";

    /// <summary>Number of numbered slots (1 to <see cref="SlotCount"/>); the save screens show them in pages.</summary>
    public const int SlotCount = 24;

    /// <summary>Opens the saves folder, deleting the temporary files that writers killed mid-write left there.</summary>
    public SaveStore(string directory)
    {
        Directory = directory;
        if (System.IO.Directory.Exists(directory))
        {
            StaleFilesRemoved = AtomicFile.CleanStaleTemporaries(directory);
        }
    }

    public string Directory { get; }

    /// <summary>How many stale temporary files opening the folder deleted.</summary>
    public int StaleFilesRemoved { get; }

    /// <summary>The name of numbered slot <paramref name="number"/> (1 to <see cref="SlotCount"/>).</summary>
    public static string Slot(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, SlotCount);
        return $"slot{number}";
    }

    public string PathOf(string slot) => Path.Combine(Directory, slot + ".json");

    public bool Exists(string slot) => File.Exists(PathOf(slot));

    /// <summary>The PNG thumbnail of a slot (it may not exist).</summary>
    public string ThumbnailPath(string slot) => Path.Combine(Directory, slot + ".png");

    /// <summary>Writes the thumbnail of <paramref name="slot"/> atomically; a failure is reported as a <see cref="SaveException"/>.</summary>
    public void WriteThumbnail(string slot, ReadOnlySpan<byte> png)
    {
        try
        {
            AtomicFile.WriteAllBytes(ThumbnailPath(slot), png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveException($"The thumbnail of save '{slot}' could not be written: {e.Message}", "存档缩略图无法写入。", e);
        }
    }

    /// <summary>Deletes the save in <paramref name="slot"/> and its thumbnail; a missing save is no error.</summary>
    /// <exception cref="SaveException">The files could not be deleted.</exception>
    public void Delete(string slot)
    {
        try
        {
            File.Delete(PathOf(slot));
            File.Delete(ThumbnailPath(slot));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveException($"Save '{slot}' could not be deleted: {e.Message}", "无法删除存档。", e);
        }
    }

    /// <summary>What the save screens show of a slot: empty, a readable save (its date and line) or a damaged one.</summary>
    public SaveSlotInfo Describe(string slot)
    {
        if (!Exists(slot))
        {
            return new SaveSlotInfo(slot, SaveSlotStatus.Empty, null, null);
        }

        try
        {
            StoryState state = Read(slot);
            return new SaveSlotInfo(slot, SaveSlotStatus.Readable, state, null) { ThumbnailFile = File.Exists(ThumbnailPath(slot)) ? ThumbnailPath(slot) : null };
        }
        catch (SaveException e)
        {
            return new SaveSlotInfo(slot, SaveSlotStatus.Damaged, null, e.Message);
        }
    }

    /// <summary>Writes <paramref name="state"/> to <paramref name="slot"/> atomically.</summary>
    /// <exception cref="SaveException">The file could not be written; the previous save is unchanged.</exception>
    public void Write(string slot, StoryState state)
    {
        byte[] bytes = Serialize(state, DateTimeOffset.UtcNow);
        try
        {
            AtomicFile.WriteAllBytes(PathOf(slot), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveException($"Save '{slot}' could not be written: {e.Message}", "存档失败：无法写入存档文件。", e);
        }
    }

    /// <summary>Reads the save in <paramref name="slot"/>.</summary>
    /// <exception cref="SaveException">No such save, or it is damaged, truncated or from a newer version.</exception>
    public StoryState Read(string slot)
    {
        string path = PathOf(slot);
        byte[] bytes;
        try
        {
            bytes = LimitedFile.ReadAllBytes(path, LimitedFile.SmallFileBytes);
        }
        catch (FileNotFoundException e)
        {
            throw new SaveException($"Save '{slot}' does not exist.", "没有这个存档。", e);
        }
        catch (DirectoryNotFoundException e)
        {
            throw new SaveException($"Save '{slot}' does not exist.", "没有这个存档。", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveException($"Save '{slot}' could not be read: {e.Message}", "读档失败：无法读取存档文件。", e);
        }

        return Deserialize(slot, bytes);
    }

    /// <summary>The JSON of a save.</summary>
    public static byte[] Serialize(StoryState state, DateTimeOffset savedAt)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", CurrentVersion);
            json.WriteString("savedAt", savedAt);
            json.WriteString("script", state.ScriptFile);
            json.WriteNumber("position", state.Position);
            if (state.TextBoxHidden)
            {
                json.WriteBoolean("textboxHidden", true);
            }

            if (state.Line is { } line)
            {
                json.WriteString("speaker", line.Speaker);
                json.WriteString("line", line.Text);
            }
            json.WriteString("background", state.Background);
            json.WriteStartArray("sprites");
            foreach (SpriteState sprite in state.Sprites)
            {
                json.WriteStartObject();
                json.WriteString("name", sprite.Name);
                json.WriteString("image", sprite.Image);
                json.WriteNumber("x", sprite.X);
                json.WriteNumber("y", sprite.Y);
                json.WriteNumber("order", sprite.Order);
                json.WriteNumber("brightness", sprite.Brightness);
                json.WriteNumber("depth", sprite.Depth);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteStartArray("effects");
            foreach (EffectState effect in state.Effects)
            {
                json.WriteStartObject();
                json.WriteString("id", effect.Id);
                json.WriteString("template", effect.Template);
                if (effect.Parameters is null)
                {
                    json.WriteNull("parameters");
                }
                else
                {
                    json.WriteStartArray("parameters");
                    foreach (string? parameter in effect.Parameters)
                    {
                        json.WriteStringValue(parameter);
                    }

                    json.WriteEndArray();
                }

                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteStartObject("variables");
            foreach ((string name, StoryValue value) in state.Variables ?? new Dictionary<string, StoryValue>())
            {
                switch (value.Kind)
                {
                    case StoryValueKind.Number:
                        json.WriteNumber(name, value.Number);
                        break;
                    case StoryValueKind.Text:
                        json.WriteString(name, value.Text);
                        break;
                    default:
                        json.WriteBoolean(name, value.Flag);
                        break;
                }
            }

            json.WriteEndObject();
            json.WriteStartArray("callStack");
            foreach (int index in state.CallStack ?? [])
            {
                json.WriteNumberValue(index);
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>Reads the JSON of a save; <paramref name="slot"/> names it in errors.</summary>
    /// <exception cref="SaveException">The bytes are not a save this version reads.</exception>
    public static StoryState Deserialize(string slot, byte[] bytes)
    {
        if (Utf8.IsValid(bytes) is false)
        {
            int at = FirstInvalidByte(bytes);
            throw Damaged(slot, $"it is not valid UTF-8 text (byte {at})");
        }

        try
        {
            return Parse(slot, bytes);
        }
        catch (InvalidOperationException e)
        {
            // A text whose escapes spell a lone surrogate can't be decoded.
            throw Damaged(slot, "a text holds an escape that is not valid Unicode", e);
        }
    }

    private static int FirstInvalidByte(byte[] bytes)
    {
        System.Buffers.OperationStatus status = Utf8.ToUtf16(bytes, new char[bytes.Length], out int read, out _, replaceInvalidSequences: false);
        return status == System.Buffers.OperationStatus.Done ? bytes.Length : read;
    }

    private static StoryState Parse(string slot, byte[] bytes)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw Damaged(slot, $"it is not complete, valid JSON (damaged or truncated) at line {(e.LineNumber ?? 0) + 1}", e);
        }

        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Damaged(slot, "the top level is not an object");
            }

            if (!root.TryGetProperty("version", out JsonElement version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int number) || number < 1)
            {
                throw Damaged(slot, "field 'version' is missing or not a format number");
            }

            if (number > CurrentVersion)
            {
                throw new SaveException(
                    $"Save '{slot}' has format {number}, written by a newer version of the game; this version reads format {CurrentVersion} at most.",
                    "这个存档来自更新版本的游戏，当前版本无法读取。");
            }

            string script = Text(slot, root, "script", "");
            int position = Integer(slot, root, "position", "");
            if (position < 0)
            {
                throw Damaged(slot, "field 'position' is negative");
            }

            string? background = OptionalText(slot, root, "background", "");
            var sprites = new List<SpriteState>();
            int index = 0;
            foreach (JsonElement sprite in List(slot, root, "sprites"))
            {
                string at = $"sprites[{index++}].";
                sprites.Add(new SpriteState(
                    Text(slot, sprite, "name", at),
                    Text(slot, sprite, "image", at),
                    Number(slot, sprite, "x", at),
                    Number(slot, sprite, "y", at),
                    Integer(slot, sprite, "order", at),
                    Number(slot, sprite, "brightness", at),
                    Number(slot, sprite, "depth", at)));
            }

            var effects = new List<EffectState>();
            index = 0;
            foreach (JsonElement effect in List(slot, root, "effects"))
            {
                string at = $"effects[{index++}].";
                effects.Add(new EffectState(Text(slot, effect, "id", at), Text(slot, effect, "template", at), Parameters(slot, effect, at)));
            }

            DialogueLine? shown = root.TryGetProperty("line", out JsonElement text) && text.ValueKind == JsonValueKind.String
                ? new DialogueLine(root.TryGetProperty("speaker", out JsonElement speaker) && speaker.ValueKind == JsonValueKind.String ? speaker.GetString() : null, text.GetString()!)
                : null;
            DateTimeOffset? savedAt = root.TryGetProperty("savedAt", out JsonElement stamp) && stamp.ValueKind == JsonValueKind.String && stamp.TryGetDateTimeOffset(out DateTimeOffset when) ? when : null;
            return new StoryState(script, position, background, sprites, effects, Variables(slot, root), CallStack(slot, root)) { Line = shown, SavedAt = savedAt, TextBoxHidden = root.TryGetProperty("textboxHidden", out JsonElement hidden) && hidden.ValueKind == JsonValueKind.True };
        }
    }

    private static SaveException Damaged(string slot, string problem, Exception? inner = null) =>
        new($"Save '{slot}' is damaged: {problem}.", DamagedMessage, inner);

    private static JsonElement Field(string slot, JsonElement parent, string name, string at)
    {
        if (parent.ValueKind != JsonValueKind.Object)
        {
            throw Damaged(slot, $"'{at.TrimEnd('.')}' is not an object");
        }

        return parent.TryGetProperty(name, out JsonElement value) ? value : throw Damaged(slot, $"field '{at}{name}' is missing");
    }

    private static string Text(string slot, JsonElement parent, string name, string at) =>
        Field(slot, parent, name, at) is { ValueKind: JsonValueKind.String } value && value.GetString() is { Length: > 0 } text
            ? text
            : throw Damaged(slot, $"field '{at}{name}' is not a text");

    private static string? OptionalText(string slot, JsonElement parent, string name, string at) => Field(slot, parent, name, at) switch
    {
        { ValueKind: JsonValueKind.Null } => null,
        { ValueKind: JsonValueKind.String } value => value.GetString(),
        _ => throw Damaged(slot, $"field '{at}{name}' is not a text or null"),
    };

    private static int Integer(string slot, JsonElement parent, string name, string at) =>
        Field(slot, parent, name, at) is { ValueKind: JsonValueKind.Number } value && value.TryGetInt32(out int number)
            ? number
            : throw Damaged(slot, $"field '{at}{name}' is not a whole number");

    private static float Number(string slot, JsonElement parent, string name, string at) =>
        Field(slot, parent, name, at) is { ValueKind: JsonValueKind.Number } value && value.TryGetSingle(out float number) && float.IsFinite(number)
            ? number
            : throw Damaged(slot, $"field '{at}{name}' is not a number");

    private static JsonElement.ArrayEnumerator List(string slot, JsonElement parent, string name) =>
        Field(slot, parent, name, "") is { ValueKind: JsonValueKind.Array } value
            ? value.EnumerateArray()
            : throw Damaged(slot, $"field '{name}' is not a list");

    /// <summary>The optional <c>variables</c> object (absent in format 1).</summary>
    private static Dictionary<string, StoryValue> Variables(string slot, JsonElement root)
    {
        var variables = new Dictionary<string, StoryValue>(StringComparer.Ordinal);
        if (!root.TryGetProperty("variables", out JsonElement value))
        {
            return variables;
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Damaged(slot, "field 'variables' is not an object");
        }

        foreach (JsonProperty variable in value.EnumerateObject())
        {
            variables[variable.Name] = variable.Value.ValueKind switch
            {
                JsonValueKind.Number when variable.Value.TryGetDouble(out double number) && double.IsFinite(number) => StoryValue.FromNumber(number),
                JsonValueKind.String => StoryValue.FromText(variable.Value.GetString()!),
                JsonValueKind.True => StoryValue.FromFlag(true),
                JsonValueKind.False => StoryValue.FromFlag(false),
                _ => throw Damaged(slot, $"variable '{variable.Name}' is not a number, a text or true/false"),
            };
        }

        return variables;
    }

    /// <summary>The optional <c>callStack</c> list (absent in format 1).</summary>
    private static List<int> CallStack(string slot, JsonElement root)
    {
        var stack = new List<int>();
        if (!root.TryGetProperty("callStack", out JsonElement value))
        {
            return stack;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Damaged(slot, "field 'callStack' is not a list");
        }

        foreach (JsonElement element in value.EnumerateArray())
        {
            stack.Add(element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int index) && index >= 0
                ? index
                : throw Damaged(slot, "field 'callStack' holds something other than statement numbers"));
        }

        return stack;
    }

    private static List<string?>? Parameters(string slot, JsonElement effect, string at)
    {
        JsonElement value = Field(slot, effect, "parameters", at);
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Damaged(slot, $"field '{at}parameters' is not a list or null");
        }

        var parameters = new List<string?>();
        foreach (JsonElement element in value.EnumerateArray())
        {
            parameters.Add(element.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String => element.GetString(),
                _ => throw Damaged(slot, $"field '{at}parameters' holds something other than texts and nulls"),
            });
        }

        return parameters;
    }
}
