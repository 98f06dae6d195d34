using Storyvane.Story.Reload;
using Storyvane.Story.Scripts;

namespace Storyvane.Tests.Story.Reload;

public sealed class StoryReloaderTests
{
    [Theory]
    [InlineData(1, 0)] // the first statement's line
    [InlineData(3, 1)] // a line that holds a statement
    [InlineData(4, 2)] // a blank line: the next statement
    [InlineData(6, 3)] // a comment line: the next statement
    [InlineData(9, 4)] // past the last statement: the end
    public void An_edited_story_is_re_joined_at_the_statement_on_the_same_line_or_the_next_one(int line, int expected)
    {
        StoryScript edited = ScriptParser.Parse("s.story", "：一。\n\n：二。\n\n：三。\n# 注\n：四。\n");

        Assert.Equal(expected, StoryReloader.StatementAtOrAfter(edited, line));
    }
}
