/*
 * Checks line wrapping, paging and the reuse of a finished layout. Wrap is a static function from
 * text to lines, while a TextLayout instance keeps its last result and answers questions about
 * lines and pages after Update. At size 10 a full-width character measures 10 and a Latin letter
 * 5, which makes the expected breaks countable by hand.
 */
using Storyvane.Game.UI;

namespace Storyvane.Tests.Game.UI;

public sealed class TextLayoutTests
{
    /// <summary>
    /// In the second row four characters fill the line, but the comma may not begin the next, so 开
    /// moves down with it. An opening bracket may not end a line. "press the" needs 45 of 40, so it
    /// breaks at the space, which is dropped; a word with no space is cut every four letters at
    /// width 20.
    /// </summary>
    [Theory]
    [InlineData("夜色落在老街上", 4, "夜色落在|老街上")]
    [InlineData("灯光晕开，像雾。", 4, "灯光晕|开，像|雾。")]
    [InlineData("一二三四。！五", 4, "一二三|四。！五")]
    [InlineData("他说……好", 2, "他|说……|好")]
    [InlineData("一二三「走」", 4, "一二三|「走」")]
    [InlineData("press the key", 4, "press|the key")]
    [InlineData("a, b, comma", 3, "a, b,|comma")]
    [InlineData("abcdefghij", 2, "abcd|efgh|ij")]
    [InlineData("第一行\n第二行", 10, "第一行|第二行")]
    [InlineData("", 10, "")]
    public void Wraps_within_the_width_keeping_punctuation_with_its_character(string text, int widthInChars, string expected)
    {
        List<string> lines = TextLayout.Wrap(text, widthInChars * 10, s => FakeMeasure.Width(s, 10));

        Assert.Equal(expected, string.Join('|', lines));
        Assert.All(lines, line => Assert.True(FakeMeasure.Width(line, 10) <= widthInChars * 10, $"'{line}' is wider than the box"));
    }

    [Fact]
    public void A_text_longer_than_the_box_is_paged_and_each_page_ends_where_the_next_begins()
    {
        var layout = new TextLayout();
        string text = new string('字', 95);

        layout.Update(text, 100, 10, 3, FakeMeasure.Width);

        // 95 characters at 10 per line give 10 lines, and 3 lines per page give 4 pages. PageEnd
        // is exclusive, so character 29 is on page 0 and character 30 begins page 1.
        Assert.Equal(10, layout.LineCount);
        Assert.Equal(4, layout.PageCount);
        Assert.Equal([30, 60, 90, 95], Enumerable.Range(0, 4).Select(layout.PageEnd));
        Assert.Equal(0, layout.PageOf(29));
        Assert.Equal(1, layout.PageOf(30));
        Assert.Equal(3, layout.PageOf(94));
    }

    [Fact]
    public void The_same_text_is_not_laid_out_again_and_a_part_of_a_line_is_kept()
    {
        var layout = new TextLayout();
        int measured = 0;
        Func<string, float, float> counting = (s, size) =>
        {
            measured++;
            return FakeMeasure.Width(s, size);
        };

        layout.Update("夜色落在老街上，路灯亮了。", 40, 10, 3, counting);
        int first = measured;
        string part = layout.LinePart(1, 2);
        // Concat builds a new string with equal content, so the layout has to compare text and not
        // references to skip measuring.
        layout.Update(string.Concat("夜色落在老街上，", "路灯亮了。"), 40, 10, 3, counting);

        Assert.Equal(first, measured);
        Assert.Same(part, layout.LinePart(1, 2));
        Assert.Equal("老街", part);
        Assert.Same(layout.LineText(0), layout.LinePart(0, 10));
    }
}
