using System.Reflection;
using System.Text.Json;
using Storyvane.Story.Parsing;
using Storyvane.Engine.Scene;

namespace Storyvane.Story.Services;

/// <summary>
/// Reads a settings file into a configuration object made with its constructor: each JSON property names a public
/// field or settable property (exact name) and replaces its constructor value; members the file leaves out keep it.
/// </summary>
/// <remarks>
/// Values are read by the one <see cref="JsonFieldConverter"/> that templates use too; anything it can't read is a
/// <see cref="ConfigurationException"/> naming the file and the field.
/// </remarks>
internal static class ConfigurationReader
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static void Apply(object target, string json, string display)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new ConfigurationException(display, null, $"not valid JSON at line {(e.LineNumber ?? 0) + 1}");
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ConfigurationException(display, null, "the top level must be an object");
            }

            try
            {
                ApplyMembers(target, document.RootElement, display);
            }
            catch (InvalidOperationException)
            {
                // A member name whose escapes spell a lone surrogate can't be decoded.
                throw new ConfigurationException(display, null, "a field name is not valid Unicode");
            }
        }
    }

    private static void ApplyMembers(object target, JsonElement root, string display)
    {
        Type type = target.GetType();
        foreach (JsonProperty property in root.EnumerateObject())
        {
            MemberInfo member = FindMember(type, property.Name)
                ?? throw new ConfigurationException(display, property.Name, $"{type.Name} has no such field");
            Type memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            try
            {
                object? value = Converter(display).Convert(property.Name, memberType, property.Value);
                if (member is FieldInfo field)
                {
                    field.SetValue(target, value);
                }
                else
                {
                    ((PropertyInfo)member).SetValue(target, value);
                }
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException or OverflowException or TargetInvocationException)
            {
                // A text that is not valid Unicode, or a value the member's own code refuses.
                string problem = e is InvalidOperationException ? "holds a text that is not valid Unicode" : $"its value is refused ({(e.InnerException ?? e).GetType().Name})";
                throw new ConfigurationException(display, property.Name, problem);
            }
        }
    }

    /// <summary>
    /// The field converter of a settings file. Settings may hold secrets: an error names the field and the kind of
    /// value found, never the value.
    /// </summary>
    private static JsonFieldConverter Converter(string display) => new()
    {
        Mismatch = (field, expected, value) => new ConfigurationException(display, field, $"expected {expected}, found {JsonValueDescription.Kind(value)}"),
        Unsupported = (field, type) => new ConfigurationException(display, field, $"fields of type {type.Name} can't be set from a settings file"),
    };

    private static MemberInfo? FindMember(Type type, string name)
    {
        FieldInfo? field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
        if (field is { IsInitOnly: false })
        {
            return field;
        }

        PropertyInfo? property = type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public);
        return property is { CanWrite: true } && property.SetMethod!.IsPublic ? property : null;
    }
}
