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
}
