/*
 * Checks how frame timings are grouped into sections keyed by script object and position, then
 * summarised and logged. Frames go in through Record with a clock value, a work time, an interval
 * and the effects on screen; a change of script or position closes the open section and writes its
 * log line to the in-memory sink. Pass times added between records belong to the section open at
 * that moment. The last section has no successor to end it, so Close or LogSlowest must follow
 * before its summary is read.
 */
using Storyvane.Engine.Logging;
using Storyvane.Game.Play;
using Storyvane.PostProcessing;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Tests.Game.Play;

public sealed class SectionFrameTimesTests
{
    private static readonly PostProcessFrame Plain = PostProcessFrame.None;
    private static readonly PostProcessFrame Focus = PostProcessFrame.None with { DepthOfField = new DepthOfFieldParameters(2f, 2f, 85f, KernelSize.Large) };
    private static readonly PostProcessFrame Rush = PostProcessFrame.None with { MotionBlur = new MotionBlurParameters(300f, 16) };

    [Fact]
    public void Each_statement_played_is_a_section_with_its_own_times_effects_and_one_label()
    {
        var sink = new MemoryLogSink();
        var log = new GameLog();
        log.AddSink(sink);
        // The budget is one 60 Hz frame, about 16.667 ms: an interval of 16.66 stays under it, one
        // of 33.3 counts as over.
        var sections = new SectionFrameTimes(log, 1000.0 / 60);
        object script = new();
        // Counts the calls of the label callback. A section asks for its label once however many
        // frames it has, so 55 frames give 3 calls.
        int described = 0;
        string Describe(string name)
        {
            described++;
            return name;
        }

        // 20 quick frames of a line; 30 slow ones of the focus pull (one much slower); 5 of the rush, then the end.
        double now = 0;
        for (int i = 0; i < 20; i++, now += 1 / 60.0)
        {
            sections.Record(script, 4, () => Describe("the line"), now, 8.04, 16.66, Plain);
        }

        for (int i = 0; i < 30; i++, now += 1 / 30.0)
        {
            // Only the last 20 of the 30 frames carry the blur, yet the section must report it;
            // the single 60 ms frame moves the longest time but not the median.
            sections.Record(script, 7, () => Describe("the focus pull"), now, i == 29 ? 60.0 : 30.04, 33.3, i < 10 ? Plain : Focus);
        }

        for (int i = 0; i < 5; i++, now += 1 / 60.0)
        {
            sections.Record(script, 9, () => Describe("the rush"), now, 12.04, 16.66, Rush);
        }

        // Closes the rush, which is still open, before ranking; without that its log line and
        // third summary would be missing.
        sections.LogSlowest(2);

        Assert.Equal(3, described);
        Assert.Equal(["the line", "the focus pull", "the rush"], sections.Sections.Select(s => s.Label));
        SectionSummary line = sections.Sections[0];
        // Medians and percentiles come from 0.1 ms bins and are given as the bin's upper edge, so
        // 8.04 reads as 8.1.
        Assert.Equal((20, 8.1, 8.1, 0, "none"), (line.Frames, line.WorkMedian, line.Work99, line.IntervalsOver, line.Effects));
        SectionSummary focus = sections.Sections[1]; // its longest frame as it was (not the upper edge of its bin)
        Assert.Equal((30, 30.1, 60.0, 30, "depth of field"), (focus.Frames, focus.WorkMedian, focus.WorkLongest, focus.IntervalsOver, focus.Effects));
        // The clock is a running sum of 1/60, so the start is compared to six decimals and not
        // exactly.
        Assert.Equal(20 / 60.0, focus.From, 6);
        Assert.Equal("motion blur", sections.Sections[2].Effects);

        // one line per section as it closes, then the slowest of those with ten frames or more (the rush has five)
        Assert.Equal(4, sink.Lines.Count);
        Assert.Contains("the focus pull: 30 frames, work median 30.1 ms", sink.Lines[1].Message, StringComparison.Ordinal);
        string slowest = sink.Lines[3].Message;
        Assert.True(slowest.IndexOf("the focus pull", StringComparison.Ordinal) < slowest.IndexOf("the line", StringComparison.Ordinal), slowest);
        Assert.DoesNotContain("the rush", slowest, StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_script_starts_a_new_section_at_the_same_position_and_pass_times_give_medians()
    {
        var sink = new MemoryLogSink();
        var log = new GameLog();
        log.AddSink(sink);
        var sections = new SectionFrameTimes(log, 1000.0 / 60);
        // Two distinct objects stand for the same script before and after a reload; position 3 is
        // shared, so only object identity can split the sections.
        object first = new(), reloaded = new();
        sections.Record(first, 3, () => "before", 0, 10, 0, Plain);
        sections.AddPasses([("scene", 2.0), ("depth of field", 9.0)]);
        sections.Record(first, 3, () => "before", 0.1, 10, 16, Plain);
        sections.AddPasses([("scene", 4.0), ("depth of field", 11.0)]);
        sections.Record(reloaded, 3, () => "after", 0.2, 10, 16, Plain);
        sections.Close();

        Assert.Equal(["before", "after"], sections.Sections.Select(s => s.Label));
        // Two timed frames give the midpoint: (2 + 4) / 2 = 3.00 and (9 + 11) / 2 = 10.00. The
        // second section was given no pass times, so its line leaves that part out.
        Assert.Contains("pass medians (timed frames): scene 3.00 ms, depth of field 10.00 ms", sink.Lines[0].Message, StringComparison.Ordinal);
        Assert.DoesNotContain("pass medians", sink.Lines[1].Message, StringComparison.Ordinal);
    }
}
