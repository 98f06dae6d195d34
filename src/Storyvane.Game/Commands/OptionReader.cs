using System.Globalization;

namespace Storyvane.Game.Commands;

/// <summary>
/// The game's one reader of command-line options: every command walks its arguments with it, so that values are
/// read one way (invariant numbers, comma lists, WxH sizes, enumeration names) and a bad option is always named
/// (an <see cref="OptionException"/>).
/// </summary>
internal sealed class OptionReader(IReadOnlyList<string> args)
{
    private int index = -1;

    /// <summary>The argument being read.</summary>
    public string Current => args[index];

    /// <summary>Moves to the next argument; false after the last.</summary>
    public bool Next() => ++index < args.Count;

    /// <summary>The value after the current option (an argument that is not itself an option).</summary>
    public string Value()
    {
        string name = Current;
        if (index + 1 >= args.Count || args[index + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new OptionException($"option '{name}' needs a value");
        }

        return args[++index];
    }

    /// <summary>The value as seconds: finite, 0 or more (more than 0 unless <paramref name="allowZero"/>), below <paramref name="limit"/>.</summary>
    public double Seconds(bool allowZero, double limit = double.MaxValue) => Seconds(Current, Value(), allowZero, limit);

    /// <summary>The value as ascending seconds, comma-separated, each once.</summary>
    public List<double> Times(double limit = double.MaxValue) => Times(Current, Value(), limit);

    /// <summary>The value as a whole number above 0.</summary>
    public int Count()
    {
        string name = Current, text = Value();
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) && count > 0
            ? count
            : throw new OptionException($"option '{name}': '{text}' is not a whole number above 0");
    }

    /// <summary>The value as a size <c>WxH</c>, each side 1 to 8192.</summary>
    public (int Width, int Height) Size()
    {
        string name = Current, text = Value();
        return TryParseSize(text, out int width, out int height)
            ? (width, height)
            : throw new OptionException($"option '{name}': '{text}' is not a size such as 1280x720");
    }

    /// <summary>The value as one of <typeparamref name="TEnum"/>'s names (any letter case).</summary>
    public TEnum Choice<TEnum>()
        where TEnum : struct, Enum
    {
        string name = Current, text = Value();
        return Enum.TryParse(text, ignoreCase: true, out TEnum value) && Enum.IsDefined(value) && !int.TryParse(text, out _)
            ? value
            : throw new OptionException($"option '{name}': '{text}' is not one of {string.Join(", ", Enum.GetNames<TEnum>())}");
    }

    /// <summary>The error of the current argument, which the command does not know.</summary>
    public OptionException Unknown() => new($"unknown option '{Current}'");

    public static double Seconds(string name, string text, bool allowZero, double limit = double.MaxValue)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            || !double.IsFinite(value) || value < 0 || (!allowZero && value == 0) || value >= limit)
        {
            string range = allowZero ? "0 or more" : "more than 0";
            string below = limit < double.MaxValue ? string.Create(CultureInfo.InvariantCulture, $", below {limit}") : string.Empty;
            throw new OptionException($"option '{name}': '{text}' is not a number of seconds ({range}{below})");
        }

        return value;
    }

    public static List<double> Times(string name, string text, double limit = double.MaxValue)
    {
        var times = new List<double>();
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            times.Add(Seconds(name, part, allowZero: true, limit));
        }

        return [.. times.Distinct().Order()];
    }

    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        string[] parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out height)
            && width is > 0 and <= 8192 && height is > 0 and <= 8192;
    }
}
