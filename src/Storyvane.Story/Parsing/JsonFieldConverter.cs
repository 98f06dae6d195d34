using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Storyvane.Engine.Scene;

namespace Storyvane.Story.Parsing;

/// <summary>
/// The one converter from a JSON value to a field's type, for configuration objects and object templates alike.
/// </summary>
/// <remarks>
/// <para>Kinds: flags; whole numbers (32-bit, signed and unsigned); floats and doubles (finite; with
/// <see cref="NumbersFromText"/> also a number written as a text); texts (null allowed); enumerations (a name, exact
/// letter case, or a number); render layer masks (the 32-bit number, or a list of layer numbers); vectors of 2, 3 and
/// 4 numbers (a 4-vector also as an HTML colour text); nullable kinds (null); lists of any of these; and kinds made
/// from one text (a class with a public constructor whose first parameter is a text and whose others are optional),
/// null allowed. <see cref="Extra"/> reads kinds of its own first (a template's textures).</para>
/// <para>Errors are made by the caller's <see cref="Mismatch"/> and <see cref="Unsupported"/>, so that each reader
/// names its file and describes the value its own way (a settings file never shows a value).</para>
/// </remarks>
internal sealed class JsonFieldConverter
{
    /// <summary>Makes the error of a value of the wrong kind: (field, what was expected, the value).</summary>
    public required Func<string, string, JsonElement, Exception> Mismatch { get; init; }

    /// <summary>Makes the error of a field whose type can't be read: (field, type).</summary>
    public required Func<string, Type, Exception> Unsupported { get; init; }

    /// <summary>Floats may also be written as texts in the script number rule.</summary>
    public bool NumbersFromText { get; init; }

    /// <summary>Reads a type of the caller's own: returns true with the value when it took the type.</summary>
    public ExtraKind? Extra { get; init; }

    public delegate bool ExtraKind(string field, Type type, JsonElement value, out object? result);

    public object? Convert(string field, Type type, JsonElement value)
    {
        Exception Fail(string expected) => Mismatch(field, expected, value);

        if (Extra is { } extra && extra(field, type, value, out object? own))
        {
            return own;
        }

        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return value.ValueKind == JsonValueKind.Null ? null : Convert(field, underlying, value);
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
            return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f) ? f
                : NumbersFromText && value.ValueKind == JsonValueKind.String && ScriptValues.TryParseNumber(value.GetString(), out float t) ? t
                : throw Fail("a number");
        }

        if (type == typeof(double))
        {
            return value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double d) && double.IsFinite(d) ? d : throw Fail("a number");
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

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            return ConvertVector(type, value, Fail);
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
                list.Add(Convert($"{field}[{index++}]", itemType, item));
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

        throw Unsupported(field, type);
    }

    private static object ConvertEnum(Type type, JsonElement value, Func<string, Exception> fail)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number))
        {
            return Enum.ToObject(type, number);
        }

        if (value.ValueKind == JsonValueKind.String && Enum.GetNames(type).Contains(value.GetString(), StringComparer.Ordinal))
        {
            return Enum.Parse(type, value.GetString()!, ignoreCase: false);
        }

        throw fail($"one of {string.Join(", ", Enum.GetNames(type))} (or its number)");
    }

    private static LayerMask ConvertLayerMask(JsonElement value, Func<string, Exception> fail)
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

    private static object ConvertVector(Type type, JsonElement value, Func<string, Exception> fail)
    {
        int size = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        if (size == 4 && value.ValueKind == JsonValueKind.String && ScriptValues.TryParseHtmlColor(value.GetString(), out Vector4 colour))
        {
            return colour;
        }

        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != size
            || value.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float n) || !float.IsFinite(n)))
        {
            throw fail(size == 4 ? $"a list of {size} numbers or a colour text" : $"a list of {size} numbers");
        }

        float[] c = value.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return size switch
        {
            2 => new Vector2(c[0], c[1]),
            3 => new Vector3(c[0], c[1], c[2]),
            _ => new Vector4(c[0], c[1], c[2], c[3]),
        };
    }

    private static ConstructorInfo? FromTextConstructor(Type type) => type.IsClass
        ? type.GetConstructors().FirstOrDefault(c => c.GetParameters() is { Length: > 0 } p
            && p[0].ParameterType == typeof(string) && p.Skip(1).All(x => x.HasDefaultValue))
        : null;
}
