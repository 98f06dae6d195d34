/*
 * Tables of script texts against the four rules in ScriptValues: numbers, colours, flags and enum
 * names. Numbers, colours and lenient flags go through Try methods that answer false for bad text,
 * while ParseStrictFlag and ParseModeName throw. The rules differ in what they forgive, above all
 * in outer white space and letter case, so a row that passes under one rule may fail under
 * another.
 */
using System.Numerics;
using Storyvane.Story.Parsing;

namespace Storyvane.Tests.Story.Parsing;

public sealed class ScriptValuesTests
{
    /// <summary>
    /// The explicit values let the rows refer to members by number as well, and 7 is left free for
    /// the undefined case.
    /// </summary>
    public enum Mode
    {
        None = 0,
        Neutral = 1,
        ACES = 2,
        Custom = 3,
    }

    /// <summary>
    /// A null result means the text is refused. Outer white space is trimmed, including U+2003,
    /// U+2028, U+00A0 and U+3000, but U+200B is not white space and spoils the number. Commas are
    /// refused both as decimal and as group signs, so "1,5" can't turn into 15.
    /// </summary>
    public static TheoryData<string?, float?> Numbers => new()
    {
        { "2", 2f },
        { " 2.5 ", 2.5f },
        { "\u20032.5\u2028", 2.5f },
        { "\u00A0-2\u3000", -2f },
        { "\u200B2", null },
        { "2e-1", 0.2f },
        { "1E3", 1000f },
        { "-2", -2f },
        { "+3", 3f },
        { ".5", 0.5f },
        { "Infinity", float.PositiveInfinity },
        { "-Infinity", float.NegativeInfinity },
        { "NaN", float.NaN },
        { "1,5", null },
        { "1,000", null },
        { "abc", null },
        { "3-", null },
        { "$3", null },
        { "", null },
        { "   ", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Number_rule(string? text, float? expected)
    {
        bool parsed = ScriptValues.TryParseNumber(text, out float value);

        Assert.Equal(expected.HasValue, parsed);
        if (expected.HasValue)
        {
            // Assert.Equal compares with Equals, under which NaN equals NaN; a plain == would fail
            // that row.
            Assert.Equal(expected.Value, value);
        }
    }

    /// <summary>
    /// Short forms double each digit, so the 8 in "#0F08" becomes 0x88 and alpha is 136/255.
    /// Without an alpha part it is 1. Names ignore case, the "#" is required for hex, and unlike
    /// the other rules this one doesn't trim: " #00FF00" is refused.
    /// </summary>
    public static TheoryData<string?, Vector4?> Colours => new()
    {
        { "#00FF00", new Vector4(0, 1, 0, 1) },
        { "#0f0", new Vector4(0, 1, 0, 1) },
        { "#0F08", new Vector4(0, 1, 0, 0x88 / 255f) },
        { "#FF000080", new Vector4(1, 0, 0, 128 / 255f) },
        { "#102030", new Vector4(16 / 255f, 32 / 255f, 48 / 255f, 1) },
        { "red", new Vector4(1, 0, 0, 1) },
        { "White", new Vector4(1, 1, 1, 1) },
        { "#12345", null },
        { "#GG0000", null },
        { "00FF00", null },
        { "not a colour", null },
        { " #00FF00", null },
        { "", null },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void Colour_text_rule(string? text, Vector4? expected)
    {
        bool parsed = ScriptValues.TryParseHtmlColor(text, out Vector4 colour);

        Assert.Equal(expected.HasValue, parsed);
        if (expected.HasValue)
        {
            Assert.Equal(expected.Value, colour);
        }
    }

    /// <summary>
    /// A trailing \0 is trimmed along with white space, a space inside the word is not removed, and
    /// "1" is no flag. The last column has no meaning where isFlag is false.
    /// </summary>
    [Theory]
    [InlineData("True", true, true)]
    [InlineData("False", true, false)]
    [InlineData("false", true, false)]
    [InlineData(" TRUE ", true, true)]
    [InlineData("\tfAlSe\0", true, false)]
    [InlineData("\u2003True\u2028", true, true)]
    [InlineData("\u2029false\u00A0\u0085", true, false)]
    [InlineData("\u200BTrue", false, false)]
    [InlineData("yes", false, false)]
    [InlineData("1", false, false)]
    [InlineData("", false, false)]
    [InlineData("Tru e", false, false)]
    public void Flag_rules(string text, bool isFlag, bool value)
    {
        Assert.Equal(isFlag, ScriptValues.TryParseFlag(text, out bool lenient));
        if (isFlag)
        {
            Assert.Equal(value, lenient);
            // The strict parser must accept the same texts with the same result; it differs in
            // throwing where the lenient one returns false.
            Assert.Equal(value, ScriptValues.ParseStrictFlag(text));
        }
        else
        {
            Assert.Throws<FormatException>(() => ScriptValues.ParseStrictFlag(text));
        }
    }

    /// <summary>
    /// A number is accepted even when no member has it, so "7" yields (Mode)7 and a caller can't
    /// assume a defined member.
    /// </summary>
    [Theory]
    [InlineData("ACES", Mode.ACES)]
    [InlineData(" Custom ", Mode.Custom)]
    [InlineData("\u2003Custom\u2028", Mode.Custom)]
    [InlineData("\u2028 3 \u2003", Mode.Custom)]
    [InlineData("3", Mode.Custom)]
    [InlineData("+2", Mode.ACES)]
    [InlineData("7", (Mode)7)]
    [InlineData("None", Mode.None)]
    public void Mode_name_rule_accepts_exact_names_and_numbers(string text, Mode expected) =>
        Assert.Equal(expected, ScriptValues.ParseModeName<Mode>(text));

    /// <summary>
    /// Names are case-sensitive here, hence "aces" fails. The eleven-digit numbers don't fit the
    /// enum's int, for which Enum.Parse alone would throw OverflowException; that is not an
    /// ArgumentException, so it would fail this test.
    /// </summary>
    [Theory]
    [InlineData("aces")]
    [InlineData("custom")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("Bogus")]
    [InlineData("\u2003\u2028")]
    [InlineData("\u200BACES")]
    [InlineData("99999999999")]
    [InlineData("-99999999999")]
    [InlineData("1e3")]
    public void Mode_name_rule_fails_with_an_argument_failure(string? text) =>
        Assert.ThrowsAny<ArgumentException>(() => ScriptValues.ParseModeName<Mode>(text));
}
