using System.Text.Json;

namespace Storyvane.Story.Parsing;

/// <summary>Names a JSON value the way the game's file errors show it ("the text \"lots\"", "a list").</summary>
internal static class JsonValueDescription
{
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "a truth value",
        _ => "null",
    };

    /// <summary>The kind of a JSON value without the value itself ("a text", "a number"), for files that may hold secrets.</summary>
    public static string Kind(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "a truth value",
        _ => "null",
    };
}
