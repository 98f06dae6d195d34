using Storyvane.Story.Scripts;

namespace Storyvane.Tests.Game.Content;

/// <summary>The bundled demo story parses, and everything it names exists in the content folder.</summary>
public sealed class DemoContentTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_demo_story_parses_with_only_known_templates_and_existing_images()
    {
        string[] templates = [.. Directory.GetFiles(Path.Combine(ContentRoot, "templates"), "*.json").Select(Path.GetFileNameWithoutExtension)!];
        StoryScript script = ScriptParser.ParseFile(Path.Combine(ContentRoot, "story", "demo.story"), "demo.story", templates.Contains);

        Assert.Contains(script.Statements, s => s is SpawnStatement);
        Assert.Contains(script.Statements, s => s is ShowStatement show && show.Brightness > 1);
        foreach (string image in script.Statements.OfType<ShowStatement>().Select(s => s.Image)
            .Concat(script.Statements.OfType<BackgroundStatement>().Select(b => b.Image).OfType<string>()))
        {
            Assert.True(File.Exists(Path.Combine(ContentRoot, image + ".png")), $"missing image {image}");
        }
    }

    [Fact]
    public void The_font_covers_every_character_of_the_game_texts()
    {
        string covered = File.ReadAllText(Path.Combine(ContentRoot, "fonts", "NotoSansSC-Subset.codepoints.txt"));
        var missing = new SortedSet<char>();
        foreach (string file in new[] { "story/demo.story", "ui/privacy_terms.txt" })
        {
            foreach (char c in File.ReadAllText(Path.Combine(ContentRoot, file)))
            {
                if (c >= 0x80 && !covered.Contains(c, StringComparison.Ordinal))
                {
                    missing.Add(c);
                }
            }
        }

        Assert.True(missing.Count == 0, $"characters missing from the font: {string.Concat(missing)} (run tools/font_subset.py)");
        Assert.True(new FileInfo(Path.Combine(ContentRoot, "fonts", "NotoSansSC-Subset.otf")).Length < 3_000_000);
        Assert.True(File.Exists(Path.Combine(ContentRoot, "fonts", "LICENSE-NotoSansCJK.txt")));
    }
}
