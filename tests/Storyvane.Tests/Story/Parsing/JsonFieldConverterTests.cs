/*
 * Feeds small JSON values to JsonFieldConverter and compares the .NET values it returns for a
 * requested type. The converter leaves its errors to its user: it calls Mismatch for a value of
 * the wrong kind and Unsupported for a type it can't fill, and the exceptions they build are what
 * the caller sees. The tests supply two different exception types and so can tell the two cases
 * apart.
 */
using System.Numerics;
using System.Text.Json;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Parsing;

namespace Storyvane.Tests.Story.Parsing;

/// <summary>The one JSON-to-field converter that settings files and templates share.</summary>
public sealed class JsonFieldConverterTests
{
    /// <summary>
    /// Shared by the tests and strict, since NumbersFromText is left unset. Mismatch describes the
    /// kind of the value found, not the value itself.
    /// </summary>
    private static readonly JsonFieldConverter Converter = new()
    {
        Mismatch = (field, expected, value) => new FormatException($"{field}: expected {expected}, found {JsonValueDescription.Kind(value)}"),
        Unsupported = (field, type) => new NotSupportedException($"{field}: {type.Name}"),
    };

    /// <summary>
    /// Each row gives the target type, the JSON and the expected result. An enum is read from its
    /// name or its number, a mask from layer numbers ([0, 5] sets bits 0 and 5, so 0b100001), and a
    /// six-digit colour gets an alpha of 1. The uint row is the type's largest value, which would
    /// not fit an int.
    /// </summary>
    public static TheoryData<Type, string, object?> Values => new()
    {
        { typeof(bool), "true", true },
        { typeof(int), "-3", -3 },
        { typeof(uint), "4294967295", 4294967295u },
        { typeof(float), "0.25", 0.25f },
        { typeof(double), "1e3", 1000.0 },
        { typeof(string), "null", null },
        { typeof(int?), "null", null },
        { typeof(KernelSize), "\"Large\"", KernelSize.Large },
        { typeof(KernelSize), "1", KernelSize.Medium },
        { typeof(LayerMask), "[0, 5]", new LayerMask(0b100001) },
        { typeof(Vector2), "[1, 2]", new Vector2(1, 2) },
        { typeof(Vector4), "\"#FF0000\"", new Vector4(1, 0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Reads_each_kind(Type type, string json, object? expected)
    {
        using JsonDocument document = JsonDocument.Parse(json);

        Assert.Equal(expected, Converter.Convert("field", type, document.RootElement));
    }

    [Fact]
    public void Lists_read_their_items_and_name_the_item_that_is_wrong()
    {
        using JsonDocument good = JsonDocument.Parse("[1.5, 2]");
        using JsonDocument bad = JsonDocument.Parse("[1.5, \"secret\"]");

        Assert.Equal([1.5f, 2f], (List<float>)Converter.Convert("weights", typeof(List<float>), good.RootElement)!);
        FormatException e = Assert.Throws<FormatException>(() => Converter.Convert("weights", typeof(List<float>), bad.RootElement));
        // The item's index is added to the field name, and the text "secret" is described as "a
        // text" without being quoted.
        Assert.Equal("weights[1]: expected a number, found a text", e.Message);
    }

    [Fact]
    public void Numbers_as_texts_only_where_the_reader_allows_them_and_unknown_kinds_are_the_readers_error()
    {
        using JsonDocument text = JsonDocument.Parse("\"0.5\"");
        using JsonDocument any = JsonDocument.Parse("{}");
        // Borrows the strict converter's error factories, so NumbersFromText is the one setting
        // that can explain the different outcome for "0.5".
        JsonFieldConverter lenient = new() { Mismatch = Converter.Mismatch, Unsupported = Converter.Unsupported, NumbersFromText = true };

        Assert.Throws<FormatException>(() => Converter.Convert("f", typeof(float), text.RootElement));
        Assert.Equal(0.5f, lenient.Convert("f", typeof(float), text.RootElement));
        // The message is built by Unsupported from the field name and type.Name, so a type the
        // converter doesn't know still ends in the reader's own kind of error.
        Assert.Equal("f: Guid", Assert.Throws<NotSupportedException>(() => Converter.Convert("f", typeof(Guid), any.RootElement)).Message);
    }
}
