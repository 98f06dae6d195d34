/*
 * Turns one JSON template file into an ObjectTemplate whose field values are already converted, so
 * that TemplateLibrary.Instantiate only has to set them. Read parses the file and hands the root
 * to ReadRoot, which checks the name, layer and component list; ReadComponent then finds the class
 * in the registry, matches each named field by reflection and converts its value. A problem in the
 * content ends the read with a TemplateException, while I/O and access failures pass through to
 * TemplateLibrary.LoadDirectory. After either, LoadDirectory calls NameOf to learn which name to
 * record as broken.
 */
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
    /// <summary>
    /// DeclaredOnly limits a lookup to one class. Reflection does not return a base class's private
    /// fields through a derived type, so FindField climbs the hierarchy itself.
    /// </summary>
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The name a template file gives itself: its "name" text when it can be read, else the file's name.</summary>
    public static string NameOf(string file)
    {
        // LoadDirectory calls this after Read has failed on the same file, so the same failures
        // can happen again; falling back to the file's name lets the loading go on with the next
        // file.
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

        // A JsonElement can be read only until its document is disposed, so the conversion has to
        // finish inside this block and the template must not hold on to an element.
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
            // The kind is tested first because TryGetInt32 throws on anything but a number. 5 is
            // accepted; 32, -1, 5.5 and an explicit null are refused. Without the property the
            // layer stays null and Instantiate leaves the object's own layer alone.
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
            // File order is kept, and Instantiate adds the components in that order. One bad
            // component fails the whole template.
            components.Add(ReadComponent(display, entry, types, contentRoot));
        }

        return new ObjectTemplate(name, layer, components, Path.GetFullPath(file));
    }

    /// <summary>
    /// Shared by Read and NameOf, so a file that parses but has a bad field is recorded as broken
    /// under the name it would have loaded with. An absent or non-text name in Bloom.json gives
    /// "Bloom".
    /// </summary>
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
        // The lookup is case-sensitive, and an unregistered kind breaks the template as it loads,
        // so kinds must be registered before the folder is read.
        if (!types.TryGet(typeName, out Type type))
        {
            throw new TemplateException(display, null, $"unknown component kind '{typeName}'");
        }

        JsonFieldConverter converter = Converter(display, contentRoot);
        var fields = new List<(FieldInfo, object?)>();
        if (entry.TryGetProperty("fields", out JsonElement values))
        {
            if (values.ValueKind != JsonValueKind.Object)
            {
                throw new TemplateException(display, null, $"'fields' of '{typeName}' must be an object");
            }

            // A field named twice in the file is added twice; Instantiate sets the values in list
            // order, so the later one stays.
            foreach (JsonProperty property in values.EnumerateObject())
            {
                FieldInfo field = FindField(type, property.Name)
                    ?? throw new TemplateException(display, $"{typeName}.{property.Name}", "no such serialized field");
                string name = $"{typeName}.{property.Name}";
                // TemplateException is not in the filter below, so the converter's own mismatch
                // and unsupported-type messages, which already name the field, pass through
                // unchanged.
                try
                {
                    fields.Add((field, converter.Convert(name, field.FieldType, property.Value)));
                }
                catch (Exception e) when (e is TargetInvocationException or ArgumentException or FormatException or OverflowException)
                {
                    // A value the field's own kind refuses (a kind made from a text whose constructor throws).
                    throw new TemplateException(display, name, $"its value is refused ({(e.InnerException ?? e).GetType().Name})");
                }
            }
        }

        return new ComponentTemplate(type, fields);
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        // Starts at the class itself and stops before Component, so Component's own fields can't
        // be set from a template. The most derived usable match wins; a readonly field or an
        // unmarked private one is passed over and the search goes on in the base class.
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

    /// <summary>The field converter of a template file: the shared kinds, numbers also as texts, and textures by content path.</summary>
    private static JsonFieldConverter Converter(string display, string contentRoot) => new()
    {
        Mismatch = (field, expected, value) => new TemplateException(display, field, $"expected {expected}, found {JsonValueDescription.Describe(value)}"),
        Unsupported = (field, type) => new TemplateException(display, field, $"fields of type {type.Name} can't be set from a template"),
        NumbersFromText = true,
        Extra = (string field, Type type, JsonElement value, out object? result) => TryTextures(display, field, type, value, contentRoot, out result),
    };

    /// <summary>A texture field (a content path or null) and a list of textures.</summary>
    private static bool TryTextures(string display, string field, Type type, JsonElement value, string contentRoot, out object? result)
    {
        TemplateException Fail(string expected) => new(display, field, $"expected {expected}, found {JsonValueDescription.Describe(value)}");

        if (type == typeof(Texture))
        {
            result = value.ValueKind == JsonValueKind.Null ? null
                : value.ValueKind == JsonValueKind.String ? LoadTexture(display, field, value.GetString()!, contentRoot)
                : throw Fail("a texture path");
            return true;
        }

        if (type == typeof(List<Texture?>) || type == typeof(List<Texture>))
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw Fail("a list of texture paths");
            }

            // Null items keep their place, so positions match the file. Instantiate copies this
            // list for each object, but the copies refer to the same textures.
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

            result = textures;
            return true;
        }

        // False tells the converter that this type is not a texture kind; the null only satisfies
        // the out parameter.
        result = null;
        return false;
    }

    private static Texture LoadTexture(string display, string field, string relativePath, string contentRoot)
    {
        if (!ContentPath.TryResolve(contentRoot, relativePath, out string path, out string? problem))
        {
            throw new TemplateException(display, field, $"texture path {problem}");
        }

        // Checked while loading, so a missing image marks the template as broken then, before an
        // object is created from it.
        if (!File.Exists(path))
        {
            throw new TemplateException(display, field, $"texture '{relativePath}' does not exist");
        }

        // The image is not opened here; the texture gets only its name and resolved path, so
        // "art/rose.png" gives a texture named "rose".
        return new Texture(Path.GetFileNameWithoutExtension(path)) { SourcePath = path };
    }
}
