using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Storage;
using Storyvane.Engine.Scene;
using Storyvane.Story.Parsing;

namespace Storyvane.Story.Templates;

/// <summary>
/// Reads one template file:
/// <c>{ "name": "Bloom", "layer": 5, "components": [ { "type": "Bloom", "fields": { "defaultIntensity": 20 } } ] }</c>.
/// Fields are public fields or private fields marked <see cref="SerializeFieldAttribute"/>; values are converted to
/// the field's type here, so a template that loads can always be instantiated.
/// </summary>
internal static class TemplateReader
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The name a template file gives itself: its "name" text when it can be read, else the file's name.</summary>
    public static string NameOf(string file)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(LimitedFile.ReadAllText(file), JsonOptions);
            return NameIn(document.RootElement, file);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return Path.GetFileNameWithoutExtension(file);
        }
    }

    public static ObjectTemplate Read(string file, ComponentTypeRegistry types, string contentRoot)
    {
        string display = Path.GetFileName(file);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(LimitedFile.ReadAllText(file), JsonOptions);
        }
        catch (JsonException e)
        {
            throw new TemplateException(display, null, $"not valid JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}");
        }

        using (document)
        {
            try
            {
                return ReadRoot(display, file, document.RootElement, types, contentRoot);
            }
            catch (InvalidOperationException)
            {
                // A text whose escapes spell a lone surrogate can't be decoded.
                throw new TemplateException(display, null, "holds a text that is not valid Unicode");
            }
        }
    }

    private static ObjectTemplate ReadRoot(string display, string file, JsonElement root, ComponentTypeRegistry types, string contentRoot)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateException(display, null, "the top level must be an object");
        }

        string name = NameIn(root, file);
        int? layer = null;
        if (root.TryGetProperty("layer", out JsonElement l))
        {
            layer = l.ValueKind == JsonValueKind.Number && l.TryGetInt32(out int value) && value is >= 0 and <= 31
                ? value
                : throw new TemplateException(display, "layer", "expected a render layer number from 0 to 31");
        }

        if (!root.TryGetProperty("components", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new TemplateException(display, null, "'components' must be a list");
        }

        var components = new List<ComponentTemplate>();
        foreach (JsonElement entry in list.EnumerateArray())
        {
            components.Add(ReadComponent(display, entry, types, contentRoot));
        }

        return new ObjectTemplate(name, layer, components, Path.GetFullPath(file));
    }

    private static string NameIn(JsonElement root, string file) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String
            ? n.GetString()!
            : Path.GetFileNameWithoutExtension(file);

    private static ComponentTemplate ReadComponent(string display, JsonElement entry, ComponentTypeRegistry types, string contentRoot)
    {
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("type", out JsonElement t) || t.ValueKind != JsonValueKind.String)
        {
            throw new TemplateException(display, null, "each component needs a \"type\" text");
        }

        string typeName = t.GetString()!;
        if (!types.TryGet(typeName, out Type type))
        {
            throw new TemplateException(display, null, $"unknown component kind '{typeName}'");
        }

        var fields = new List<(FieldInfo, object?)>();
        if (entry.TryGetProperty("fields", out JsonElement values))
        {
            if (values.ValueKind != JsonValueKind.Object)
            {
                throw new TemplateException(display, null, $"'fields' of '{typeName}' must be an object");
            }

            foreach (JsonProperty property in values.EnumerateObject())
            {
                FieldInfo field = FindField(type, property.Name)
                    ?? throw new TemplateException(display, $"{typeName}.{property.Name}", "no such serialized field");
                fields.Add((field, Convert(display, $"{typeName}.{property.Name}", field.FieldType, property.Value, contentRoot)));
            }
        }

        return new ComponentTemplate(type, fields);
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        for (Type? current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            FieldInfo? field = current.GetField(name, InstanceFields);
            if (field is not null && !field.IsInitOnly && (field.IsPublic || field.GetCustomAttribute<SerializeFieldAttribute>() is not null))
            {
                return field;
            }
        }

        return null;
    }

    private static object? Convert(string display, string field, Type type, JsonElement value, string contentRoot)
    {
        TemplateException Fail(string expected) => new(display, field, $"expected {expected}, found {JsonValueDescription.Describe(value)}");

        if (type == typeof(float))
        {
            return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float n) && float.IsFinite(n) ? n
                : value.ValueKind == JsonValueKind.String && ScriptValues.TryParseNumber(value.GetString(), out float f) ? f
                : throw Fail("a number");
        }

        if (type == typeof(int))
        {
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) ? i : throw Fail("a whole number");
        }

        if (type == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Fail("true or false");
        }

        if (type == typeof(string))
        {
            return value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Null => null,
                _ => throw Fail("a text"),
            };
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            int size = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            if (size == 4 && value.ValueKind == JsonValueKind.String && ScriptValues.TryParseHtmlColor(value.GetString(), out Vector4 colour))
            {
                return colour;
            }

            if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != size || value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float n) || !float.IsFinite(n)))
            {
                throw Fail(size == 4 ? $"a list of {size} numbers or a colour text" : $"a list of {size} numbers");
            }

            float[] c = value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
            return size switch
            {
                2 => new Vector2(c[0], c[1]),
                3 => new Vector3(c[0], c[1], c[2]),
                _ => new Vector4(c[0], c[1], c[2], c[3]),
            };
        }

        if (type == typeof(Texture))
        {
            return value.ValueKind == JsonValueKind.Null ? null
                : value.ValueKind == JsonValueKind.String ? LoadTexture(display, field, value.GetString()!, contentRoot)
                : throw Fail("a texture path");
        }

        if (type == typeof(List<Texture?>) || type == typeof(List<Texture>))
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw Fail("a list of texture paths");
            }

            var textures = new List<Texture?>();
            foreach (JsonElement item in value.EnumerateArray())
            {
                textures.Add(item.ValueKind switch
                {
                    JsonValueKind.Null => null,
                    JsonValueKind.String => LoadTexture(display, field, item.GetString()!, contentRoot),
                    _ => throw Fail("texture paths (texts) or null"),
                });
            }

            return textures;
        }

        throw new TemplateException(display, field, $"fields of type {type.Name} can't be set from a template");
    }

    private static Texture LoadTexture(string display, string field, string relativePath, string contentRoot)
    {
        if (!ContentPath.TryResolve(contentRoot, relativePath, out string path, out string? problem))
        {
            throw new TemplateException(display, field, $"texture path {problem}");
        }

        if (!File.Exists(path))
        {
            throw new TemplateException(display, field, $"texture '{relativePath}' does not exist");
        }

        return new Texture(Path.GetFileNameWithoutExtension(path)) { SourcePath = path };
    }
}
