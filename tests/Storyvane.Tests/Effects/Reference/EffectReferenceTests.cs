/*
 * Keeps the stored effects reference equal to the text generated from the effects, and spot-checks
 * that text and the recording beneath it. The first test compares the document with a fresh one
 * and can rewrite it when an environment variable asks for that. The others look for known rows
 * and positions, so a generator that went wrong would not pass merely because the document was
 * rewritten from it.
 */
using StoryvanePostProcess;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Effects.Reference;

public sealed class EffectReferenceTests
{
    private static readonly string Document = Path.Combine(Repository.Root, "docs", "EFFECTS.md");

    [Fact]
    public void The_effects_reference_is_the_one_the_effects_code_gives()
    {
        string expected = EffectReference.Write();
        if (Environment.GetEnvironmentVariable("STORYVANE_WRITE_EFFECTS_REFERENCE") == "1")
        {
            // Writing comes before the comparison, so a rewriting run reads back the new text and
            // passes.
            File.WriteAllText(Document, expected);
        }

        // A missing document counts as empty text and therefore differs. Line endings are made
        // "\n" because a checkout may have changed them, while the generated text has only "\n".
        string actual = File.Exists(Document) ? File.ReadAllText(Document).ReplaceLineEndings("\n") : string.Empty;
        if (actual != expected)
        {
            // The process id in the name keeps test runs going on at the same time from
            // overwriting each other's output.
            string written = Path.Combine(Path.GetTempPath(), $"EFFECTS-{Environment.ProcessId}.md");
            File.WriteAllText(written, expected);
            Assert.Fail($"docs/EFFECTS.md differs from what the effects' code gives (written to {written}); rewrite it with STORYVANE_WRITE_EFFECTS_REFERENCE=1 dotnet test --filter EffectReference.");
        }
    }

    [Fact]
    public void Every_effect_has_a_section_and_its_positions_count_matches_the_parameter_lists()
    {
        string text = EffectReference.Write();

        // A guard against effects dropping out of the type search unnoticed; adding or removing an
        // effect means changing this number.
        Assert.Equal(11, EffectReference.EffectTypes().Count());
        Assert.All(EffectReference.EffectTypes(), t => Assert.Contains($"\n## {t.Name}\n", text, StringComparison.Ordinal));
        Assert.Contains("| 27 | `defaultGain` x | number | 1 |", text, StringComparison.Ordinal);
        Assert.Contains("| 9 | `defaultFastMode` | strict flag | `false` |", text, StringComparison.Ordinal);
        Assert.Contains("| 2 | `defaultMode` | mode name: `Classic`, `Masked` | `\"Masked\"` |", text, StringComparison.Ordinal);
        // The colon right after the name shows that Custom forms a group alone, with neither "or
        // any other text" nor "(or absent)" added to it.
        Assert.Contains("when position 2 is `Custom`:", text, StringComparison.Ordinal);
        Assert.Contains("| 36 | `defaultGain` w |", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_position_read_in_the_code_is_what_the_recording_reports()
    {
        var engine = new EngineFixture(0.1);
        var bloom = engine.Engine.Scene.CreateObject("b").AddComponent<Bloom>();

        List<SpawnPositionRead> reads = EffectLifecycle.RecordReads(() => bloom.SetSpawnParameters(["1", "0.5"], asap: false));

        // Two parameters are given but twelve positions, 0 to 11, are reported: the recording
        // lists what the hook asks for, not what the list contains.
        Assert.Equal(Enumerable.Range(0, 12), reads.Select(r => r.Position));
        Assert.Equal(("defaultDirtTextureId", SpawnParseKind.TextureName), (reads[10].Field, reads[10].Kind));
        // An action that reads nothing gives an empty list, so the reads of the previous recording
        // do not carry over.
        Assert.Empty(EffectLifecycle.RecordReads(() => { }));
    }
}
