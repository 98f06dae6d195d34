using System.Collections;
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
/// Values: flags, whole numbers, floats, texts, enumerations (a name, exact letter case, or a number), render layer
/// masks (the 32-bit number, or a list of layer numbers), lists of these, and kinds made from one text (a class
/// with a public constructor whose first parameter is a text and whose others are optional); null for texts and
/// such kinds. Anything else is a <see cref="ConfigurationException"/> naming the file and the field.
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
                object? value = Convert(display, property.Name, memberType, property.Value);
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

    private static object? Convert(string display, string field, Type type, JsonElement value)
    {
        // Settings may hold secrets: an error names the field and the kind of value found, never the value.
        ConfigurationException Fail(string expected) => new(display, field, $"expected {expected}, found {JsonValueDescription.Kind(value)}");

        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return value.ValueKind == JsonValueKind.Null ? null : Convert(display, field, nullable, value);
        }

        if (type == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Fail("true or false");
        }

        if (type == typeof(int))
        {
            return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i) ? i : throw Fail("a whole number");
        }

        if (type == typeof(uint))
        {
            return value.ValueKind == JsonValueKind.Number && value.TryGetUInt32(out uint u) ? u : throw Fail("a whole number from 0 to 4294967295");
        }

        if (type == typeof(float))
        {
            return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f) ? f : throw Fail("a finite number");
        }

        if (type == typeof(double))
        {
            return value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw Fail("a finite number");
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

        if (type.IsEnum)
        {
            return ConvertEnum(type, value, Fail);
        }

        if (type == typeof(LayerMask))
        {
            return ConvertLayerMask(value, Fail);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            if (value.ValueKind != JsonValueKind.Array)
            {
                throw Fail("a list");
            }

            Type itemType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            int index = 0;
            foreach (JsonElement item in value.EnumerateArray())
            {
                list.Add(Convert(display, $"{field}[{index++}]", itemType, item));
            }

            return list;
        }

        if (FromTextConstructor(type) is { } constructor)
        {
            if (value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
            {
                throw Fail($"the name of a {type.Name} (a text) or null");
            }

            object?[] arguments = constructor.GetParameters().Select((p, n) => n == 0 ? value.GetString() : p.DefaultValue).ToArray();
            return constructor.Invoke(arguments);
        }

        throw new ConfigurationException(display, field, $"fields of type {type.Name} can't be set from a settings file");
    }

    private static object ConvertEnum(Type type, JsonElement value, Func<string, ConfigurationException> fail)
    {
        string names = string.Join(", ", Enum.GetNames(type));
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number))
        {
            return Enum.ToObject(type, number);
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            string text = value.GetString()!;
            if (Enum.GetNames(type).Contains(text, StringComparer.Ordinal))
            {
                return Enum.Parse(type, text, ignoreCase: false);
            }
        }

        throw fail($"one of {names} (or its number)");
    }

    private static LayerMask ConvertLayerMask(JsonElement value, Func<string, ConfigurationException> fail)
    {
        const string expected = "a layer mask: its 32-bit number, or a list of layer numbers from 0 to 31";
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetUInt32(out uint bits) ? new LayerMask(bits)
                : value.TryGetInt32(out int signed) ? LayerMask.FromInt32(signed)
                : throw fail(expected);
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw fail(expected);
        }

        uint mask = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int layer) || layer is < 0 or > 31)
            {
                throw fail(expected);
            }

            mask |= 1u << layer;
        }

        return new LayerMask(mask);
    }

    private static ConstructorInfo? FromTextConstructor(Type type) => type.IsClass
        ? type.GetConstructors().FirstOrDefault(c => c.GetParameters() is { Length: > 0 } p
            && p[0].ParameterType == typeof(string) && p.Skip(1).All(x => x.HasDefaultValue))
        : null;
}
