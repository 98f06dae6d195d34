/*
 * Guards the bundled content against drifting out of step with itself. One test parses the demo
 * story and follows its image names to files; the other two compare the font's real character map
 * and its codepoints list with the characters that must be drawable. A character counts as covered
 * only when both sources have it. Everything is read from the content folder beside the test
 * binaries, so that folder must be copied there by the build.
 */
using System.Text;
using Storyvane.Story.Scripts;
using Storyvane.Story.Text;

namespace Storyvane.Tests.Game.Content;

/// <summary>The bundled demo story parses, and everything it names exists in the content folder.</summary>
public sealed class DemoContentTests
{
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void The_demo_story_parses_with_only_known_templates_and_existing_images()
    {
        // The file names without extension are the template names, and the parser gets their
        // Contains method to check against, so a template used in the story needs a matching .json
        // file.
        string[] templates = [.. Directory.GetFiles(Path.Combine(ContentRoot, "templates"), "*.json").Select(Path.GetFileNameWithoutExtension)!];
        StoryScript script = ScriptParser.ParseFile(Path.Combine(ContentRoot, "story", "demo.story"), "demo.story", templates.Contains);

        Assert.Contains(script.Statements, s => s is SpawnStatement);
        // The demo has to keep at least one image shown brighter than 1, or this fails.
        Assert.Contains(script.Statements, s => s is ShowStatement show && show.Brightness > 1);
        // Backgrounds may have no image; OfType<string> drops those nulls before the file check.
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
        HashSet<int> glyphs = FontCharacterMap.Read(Path.Combine(ContentRoot, "fonts", "NotoSansSC-Subset.otf"));
        var missing = new SortedSet<char>();
        foreach (string file in new[] { "story/demo.story", "ui/privacy_terms.txt" })
        {
            foreach (char c in File.ReadAllText(Path.Combine(ContentRoot, file)))
            {
                // ASCII is skipped. Anything else must be in the list and in the font file, since
                // either one can be stale without the other.
                if (c >= 0x80 && (!covered.Contains(c, StringComparison.Ordinal) || !glyphs.Contains(c)))
                {
                    missing.Add(c);
                }
            }
        }

        Assert.True(missing.Count == 0, $"characters missing from the font: {string.Concat(missing)} (run tools/font_subset.py)");
        Assert.True(new FileInfo(Path.Combine(ContentRoot, "fonts", "NotoSansSC-Subset.otf")).Length < 4_000_000);
        Assert.True(File.Exists(Path.Combine(ContentRoot, "fonts", "LICENSE-NotoSansCJK.txt")));
    }

    [Fact]
    public void The_font_draws_all_of_GB_2312_Latin_1_and_the_names_and_signs_readers_use()
    {
        HashSet<int> glyphs = FontCharacterMap.Read(Path.Combine(ContentRoot, "fonts", "NotoSansSC-Subset.otf"));
        string loaded = File.ReadAllText(Path.Combine(ContentRoot, "fonts", "NotoSansSC-Subset.codepoints.txt"));
        // .NET does not offer gb2312 until the code pages provider is registered, so this must
        // precede GetEncoding.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        // With exception fallbacks an unassigned byte pair throws and is skipped below, instead of
        // decoding to a replacement character.
        Encoding gb2312 = Encoding.GetEncoding("gb2312", EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        var missing = new List<string>();
        int hanzi = 0;
        // These bounds span the hanzi rows of GB 2312: 72 lead bytes times 94 trail bytes, or 6768
        // pairs.
        for (int high = 0xB0; high <= 0xF7; high++)
        {
            for (int low = 0xA1; low <= 0xFE; low++)
            {
                string c;
                try
                {
                    c = gb2312.GetString([(byte)high, (byte)low]);
                }
                catch (DecoderFallbackException)
                {
                    continue;
                }

                // Only single characters in the CJK Unified Ideographs range count as hanzi.
                if (c.Length != 1 || c[0] < 0x4E00 || c[0] > 0x9FFF)
                {
                    continue;
                }

                hanzi++;
                if (!glyphs.Contains(c[0]) || !loaded.Contains(c, StringComparison.Ordinal))
                {
                    missing.Add(c);
                }
            }
        }

        foreach (char c in "婷琪昊萱璐妍喵噢éüñ©•Àÿ€“”")
        {
            if (!glyphs.Contains(c) || !loaded.Contains(c))
            {
                missing.Add(c.ToString());
            }
        }

        // Of the 6768 pairs five hold no hanzi, leaving 6763. The count proves that the loop
        // really decoded the set; without it, a decoder that rejected everything would leave the
        // missing list empty and pass.
        Assert.Equal(6763, hanzi);
        Assert.True(missing.Count == 0, $"missing: {string.Concat(missing)}");
    }
}
