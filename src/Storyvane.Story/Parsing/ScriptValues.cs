using System.Globalization;
using System.Numerics;

namespace Storyvane.Story.Parsing;

/// <summary>
/// The parse rules for script values: invariant numbers, HTML-style colours, strict and lenient flags and
/// enumeration (mode) names.
/// </summary>
/// <remarks>
/// "White space" around a number, a flag or a mode name is what the runtime calls white space
/// (<see cref="char.IsWhiteSpace(char)"/>: blanks, tabs, line ends, the no-break, em and ideographic spaces, the line
/// and paragraph separators, ...), as its truth-value parse trims it; a zero-width space is not white space.
/// </remarks>
public static class ScriptValues
{
    private const NumberStyles NumberStyle = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite
        | NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;

    /// <summary>
    /// Parses a decimal number in the invariant culture: blanks around it, an optional leading sign, "." as the
    /// decimal separator, an optional exponent; "Infinity", "-Infinity" and "NaN" too. Empty or blank text, thousands
    /// separators, currency signs and trailing signs give no value. The value is not range-limited.
    /// </summary>
    public static bool TryParseNumber(string? text, out float value)
    {
        value = 0f;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        return float.TryParse(text.AsSpan().Trim(), NumberStyle, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Parses an HTML-style colour: "#" with 3, 4, 6 or 8 hexadecimal digits (RGB, RGBA, RRGGBB, RRGGBBAA; alpha opaque
    /// when not given) or a name from <see cref="HtmlColorNames"/> (letter case ignored). Each 8-bit channel becomes
    /// channel / 255.
    /// </summary>
    public static bool TryParseHtmlColor(string? text, out Vector4 color)
    {
        color = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (text[0] != '#')
        {
            return HtmlColorNames.TryGet(text, out color);
        }

        ReadOnlySpan<char> digits = text.AsSpan(1);
        foreach (char c in digits)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        switch (digits.Length)
        {
            case 3:
            case 4:
                color = FromBytes(Short(digits[0]), Short(digits[1]), Short(digits[2]), digits.Length == 4 ? Short(digits[3]) : (byte)255);
                return true;
            case 6:
            case 8:
                color = FromBytes(Hex(digits[0..2]), Hex(digits[2..4]), Hex(digits[4..6]), digits.Length == 8 ? Hex(digits[6..8]) : (byte)255);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The strict flag rule: "True" or "False", letter case and surrounding blanks ignored; anything else fails.</summary>
    /// <exception cref="FormatException">The text is not a truth value (an empty text included).</exception>
    public static bool ParseStrictFlag(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return TryParseFlag(text, out bool value)
            ? value
            : throw new FormatException($"'{text}' is not a truth value; expected True or False.");
    }

    /// <summary>
    /// The lenient flag rule: true when the text reads "True" or "False", letter case ignored, white space (and null
    /// characters) around it ignored: the runtime's truth-value parse.
    /// </summary>
    public static bool TryParseFlag(string? text, out bool value) => bool.TryParse(text, out value);

    /// <summary>
    /// The mode-name rule: blanks around the text are ignored; a text starting with a digit, "+" or "-" is read as
    /// the decimal number of a value (named or not); anything else must equal a value's name exactly, letter case
    /// counting. Several names joined by commas combine as the runtime's enumeration parse does.
    /// </summary>
    /// <exception cref="ArgumentException">The text is absent, empty or blank, or names no value.</exception>
    public static TEnum ParseModeName<TEnum>(string? text)
        where TEnum : struct, Enum
    {
        return !string.IsNullOrWhiteSpace(text) && Enum.TryParse(text.Trim(), ignoreCase: false, out TEnum value)
            ? value
            : throw new ArgumentException($"'{text}' names no {typeof(TEnum).Name} value; the names are {string.Join(", ", Enum.GetNames<TEnum>())} (letter case counts).");
    }

    private static byte Short(char digit)
    {
        int v = digit <= '9' ? digit - '0' : (char.ToLowerInvariant(digit) - 'a' + 10);
        return (byte)((v << 4) | v);
    }

    private static byte Hex(ReadOnlySpan<char> pair) => byte.Parse(pair, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);

    private static Vector4 FromBytes(byte r, byte g, byte b, byte a) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
