using Storyvane.Story.Text;
using Storyvane.Tests.Story.TestSupport;

namespace Storyvane.Tests.Story.Reading;

public sealed class GlyphReportTests
{
    [Fact]
    public void A_character_the_font_lacks_is_reported_with_its_first_file_and_line_when_the_story_loads()
    {
        using var story = new StoryHarness(fontHasGlyph: c => c < 0x80 || "灯火亮了".Contains((char)c, StringComparison.Ordinal));

        Assert.True(story.Play("灯火：灯亮了\n@wait 1\n婷：灯火\n：婷喵婷\n"));

        Assert.Equal(["婷 test.story:3 ×3", "喵 test.story:4 ×1"], story.Story.MissingGlyphs.Select(m => $"{m.Character} {m.First.File.Split('/')[^1]}:{m.First.Line} ×{m.Count}"));
        Assert.Contains(story.Fixture.Log.Messages, m => m.Contains("story/test.story:3: '婷' (U+5A77) is not in the font", StringComparison.Ordinal));
        Assert.Contains("2 个字符", story.Story.LastNotice, StringComparison.Ordinal);
    }

    [Fact]
    public void The_character_map_of_the_bundled_font_is_read_from_its_cmap_table()
    {
        HashSet<int> glyphs = FontCharacterMap.Read(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "NotoSansSC-Subset.otf"));

        Assert.Contains('A', glyphs);
        Assert.Contains('灯', glyphs);
        Assert.DoesNotContain(0x1F600, glyphs);
        Assert.InRange(glyphs.Count, 7000, 9000);
        Assert.Throws<InvalidDataException>(() => FontCharacterMap.Read(Path.Combine(AppContext.BaseDirectory, "content", "story", "demo.story")));
    }
}
