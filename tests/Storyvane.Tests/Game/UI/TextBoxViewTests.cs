/*
 * Checks that the dialogue box splits a long line into pages, keeps its text clear of the continue
 * mark, and redraws without allocating. The order of calls is SetLine, then Arrange, which returns
 * where the current page ends, then Written up to that index, then Draw. Setting PageStart to a
 * page's end moves the box on to the next page.
 */
using System.Numerics;
using Storyvane.Game.UI;

namespace Storyvane.Tests.Game.UI;

public sealed class TextBoxViewTests
{
    /// <summary>
    /// Kept in a field so that passing it to Arrange creates no delegate inside the measured loop.
    /// </summary>
    private static readonly Func<string, float, float> Measure = FakeMeasure.Width;

    [Fact]
    public void A_line_longer_than_the_box_is_paged_within_the_box_and_the_continue_mark_stays_clear_of_the_text()
    {
        var painter = new RecordingPainter(new Vector2(1280, 720));
        var box = new TextBoxView { WaitingForPlayer = true };
        // 20 characters repeated 15 times make 300, so a page end at or below 299 proves that the
        // line did not fit on one page.
        string line = string.Concat(Enumerable.Repeat("夜色落在老街上，路灯一盏接一盏亮了起来。", 15));
        box.SetLine("林晓", line);

        int pageEnd = box.Arrange(painter.ScreenSize, Measure);
        box.Written = pageEnd;
        box.Draw(painter);

        Assert.InRange(pageEnd, 40, line.Length - 1);
        Assert.True(box.Layout.PageCount > 1);
        // Size 30 picks out the body lines; the count below holds only while the speaker's name
        // and the mark are drawn at other sizes.
        var lines = painter.Texts.Where(t => t.Size == 30).ToList();
        Assert.Equal(box.Layout.LinesPerPage, lines.Count);
        Assert.Equal(line[..pageEnd], string.Concat(lines.Select(l => l.Text)));
        foreach (var (text, position, size, _) in lines)
        {
            Assert.True(position.X + FakeMeasure.Width(text, size) <= box.TextArea.Right, text);
            Assert.True(position.Y + size <= box.TextArea.Bottom + 1, text);
        }

        var mark = painter.Texts.Single(t => t.Text == "▼");
        Assert.True(mark.Position.X >= box.TextArea.Right, "the mark sits right of the text area");

        box.PageStart = pageEnd;
        int second = box.Arrange(painter.ScreenSize, Measure);
        Assert.True(second > pageEnd);
    }

    [Fact]
    public void Drawing_a_written_line_again_allocates_nothing()
    {
        var painter = new RecordingPainter(new Vector2(1280, 720));
        var box = new TextBoxView { WaitingForPlayer = true };
        box.SetLine("林晓", "夜色落在老街上，路灯一盏接一盏亮了起来。阿远说好七点在这里见面。");
        box.Written = box.Arrange(painter.ScreenSize, Measure);
        // The first pass does the one-time work of layout and line strings, so the loop measures
        // repeated frames only. The painter's lists keep their capacity when cleared and add
        // nothing.
        box.Draw(painter);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 100; frame++)
        {
            painter.Clear();
            box.SetLine("林晓", box.Text);
            box.Written = box.Arrange(painter.ScreenSize, Measure);
            box.Update(1 / 60f);
            box.Draw(painter);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
