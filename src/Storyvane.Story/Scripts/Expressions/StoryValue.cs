using System.Globalization;

namespace Storyvane.Story.Scripts.Expressions;

/// <summary>A story variable's value: a number (double precision), a text or a flag.</summary>
public readonly record struct StoryValue
{
    private StoryValue(StoryValueKind kind, double number, string? text, bool flag)
    {
        Kind = kind;
        Number = number;
        Text = text ?? string.Empty;
        Flag = flag;
    }

    public StoryValueKind Kind { get; }

    /// <summary>The number (0 unless <see cref="Kind"/> is <see cref="StoryValueKind.Number"/>).</summary>
    public double Number { get; }

    /// <summary>The text (empty unless <see cref="Kind"/> is <see cref="StoryValueKind.Text"/>).</summary>
    public string Text { get; }

    /// <summary>The flag (false unless <see cref="Kind"/> is <see cref="StoryValueKind.Flag"/>).</summary>
    public bool Flag { get; }

    public static StoryValue FromNumber(double number) => new(StoryValueKind.Number, number, null, false);

    public static StoryValue FromText(string text) => new(StoryValueKind.Text, 0, text, false);

    public static StoryValue FromFlag(bool flag) => new(StoryValueKind.Flag, 0, null, flag);

    /// <summary>The kind's name as messages show it.</summary>
    public static string KindName(StoryValueKind kind) => kind switch
    {
        StoryValueKind.Number => "a number",
        StoryValueKind.Text => "a text",
        _ => "a flag",
    };

    /// <summary>The value as a script would write it: <c>2.5</c>, <c>"text"</c>, <c>true</c>.</summary>
    public override string ToString() => Kind switch
    {
        StoryValueKind.Number => Number.ToString("R", CultureInfo.InvariantCulture),
        StoryValueKind.Text => $"\"{Text}\"",
        _ => Flag ? "true" : "false",
    };
}
