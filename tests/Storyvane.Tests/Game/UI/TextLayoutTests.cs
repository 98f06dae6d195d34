using Storyvane.Game.UI;

namespace Storyvane.Tests.Game.UI;

public sealed class TextLayoutTests
{
    [Theory]
    [InlineData("夜色落在老街上", 4, "夜色落在|老街上")]
    [InlineData("灯光晕开，像雾。", 4, "灯光晕开，|像雾。")]
    [InlineData("一二三四。！五", 4, "一二三四。！|五")]
    [InlineData("press the key", 4, "press|the key")]
    [InlineData("第一行\n第二行", 10, "第一行|第二行")]
    [InlineData("", 10, "")]
    public void Wraps_to_the_width_without_starting_a_line_with_closing_punctuation(string text, int widthInChars, string expected)
    {
        List<string> lines = TextLayout.Wrap(text, widthInChars * 10, s => FakeMeasure.Width(s, 10));

        Assert.Equal(expected, string.Join('|', lines).Replace("| ", "|", StringComparison.Ordinal));
    }
}
