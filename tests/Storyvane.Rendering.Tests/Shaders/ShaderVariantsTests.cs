/*
 * Checks that shader variants compile for chosen sets of defines and that the pipeline picks the
 * expected set for a frame's effects. A variant is keyed by an integer whose bit i switches define
 * i, and the UberFeatures flags share that numbering. One test builds the keys from Keys in fresh
 * caches, and another ties the flags' names to the defines. The Frames theory maps settings to a
 * frame, compares its features, then renders it twice to see that nothing new is compiled.
 */
using System.Numerics;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Shaders;

namespace Storyvane.Rendering.Tests.Shaders;

[Collection(WindowCollection.Name)]
public sealed class ShaderVariantsTests(WindowFixture window)
{
    /// <summary>Each define alone, all of them, and all but each one: every define's code builds beside the others.</summary>
    private static IEnumerable<int> Keys(int defineCount)
    {
        // With three defines the keys are 7, then 1, 6, 2, 5, 4, 3. With none, the only key is 0.
        int all = (1 << defineCount) - 1;
        yield return all;
        for (int i = 0; i < defineCount; i++)
        {
            yield return 1 << i;
            yield return all & ~(1 << i);
        }
    }

    /// <summary>Every file the renderer compiles as variants (the sprites' and each post-processing pass's), each in a cache of its own.</summary>
    [Fact]
    public void Every_define_of_every_file_builds_alone_and_with_the_others()
    {
        PipelineShaders shaders = window.Renderer.Pipeline.Shaders;
        ShaderVariants[] files = [.. shaders.PostProcessing, shaders.SpriteVariants];
        // The floor keeps the loop below from passing on a list that has lost files.
        Assert.True(files.Length >= 19, $"only {files.Length} files");
        foreach (ShaderVariants live in files)
        {
            // a cache of its own, so that the shared renderer's compiled variants stay as they are
            using ShaderVariants variants = live.Empty();
            int count = variants.Defines.Count;
            foreach (int key in Keys(count))
            {
                ShaderProgram program = variants.Get(key);
                // The second request must return the cached instance, not an equal program
                // compiled again.
                Assert.Same(program, variants.Get(key));
                Assert.All(variants.DefinesOf(key), d => Assert.Contains(d, program.Name, StringComparison.Ordinal));
            }

            // Keys repeats itself for small counts: two defines give 3, 1, 2, 2, 1, so the cache
            // must hold three programs, one for each distinct key.
            Assert.Equal(Keys(count).Distinct().Count(), variants.Count);
            // The lowest key with a bit beyond the last define: with three defines, 8 must be
            // refused.
            Assert.Throws<ArgumentOutOfRangeException>(() => variants.Get(1 << count));
        }
    }

    [Fact]
    public void Uber_features_name_the_defines_in_bit_order()
    {
        // GetValues returns the members in order of value, so position i can be compared with bit
        // i; a gap or a named combination of flags would break the match.
        UberFeatures[] flags = Enum.GetValues<UberFeatures>().Where(f => f != UberFeatures.None).ToArray();
        Assert.Equal(PipelineShaders.UberDefines.Count, flags.Length);
        for (int i = 0; i < flags.Length; i++)
        {
            Assert.Equal(1 << i, (int)flags[i]);
            // Turns the flag's name into the define's form, VignetteMask into VIGNETTE_MASK; j > 0
            // avoids an underscore at the front.
            string expected = string.Concat(flags[i].ToString().Select((c, j) => j > 0 && char.IsUpper(c) ? "_" + c : c.ToString())).ToUpperInvariant();
            Assert.Equal(expected, PipelineShaders.UberDefines[i]);
        }
    }

    /// <summary>
    /// The names are inputs as well as labels: the test below looks for words such as "masked",
    /// "full" or "range" in them to choose its settings, so rewording a name can change what is
    /// tested.
    /// </summary>
    public static TheoryData<string, UberFeatures> Frames => new()
    {
        { "none", UberFeatures.None },
        { "bloom", UberFeatures.Bloom },
        { "masked vignette", UberFeatures.VignetteMask },
        { "masked vignette with bloom", UberFeatures.Bloom | UberFeatures.VignetteMask },
        { "classic vignette", UberFeatures.VignetteClassic | UberFeatures.VignetteRound },
        { "square classic vignette", UberFeatures.VignetteClassic },
        { "fast aberration and lens", UberFeatures.Aberration | UberFeatures.AberrationFast | UberFeatures.Distortion | UberFeatures.DistortionEdge },
        { "full aberration", UberFeatures.Aberration | UberFeatures.AberrationChannels },
        { "grey big grain", UberFeatures.Grain | UberFeatures.GrainSmooth },
        { "coloured grain and low range", UberFeatures.Grain | UberFeatures.GrainColored | UberFeatures.LutRoot },
        { "faint grain", UberFeatures.Grain },
        { "high range", UberFeatures.GradeExact }, // no tonemapper: each channel's clip at white is off-grey inside the table's cells
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void The_pipeline_draws_each_set_of_effects_with_its_own_variant(string name, UberFeatures expected)
    {
        var bloom = new BloomSettings();
        bloom.Intensity.Value = 10f;
        var vignette = new VignetteSettings();
        vignette.Intensity.Value = 0.5f;
        // Only "square" gives roundness 0, so the plain classic row expects VignetteRound and the
        // square one does not.
        vignette.Roundness.Value = name.Contains("square", StringComparison.Ordinal) ? 0f : 1f;
        if (name.Contains("masked", StringComparison.Ordinal))
        {
            vignette.Mode.Value = VignetteMode.Masked;
            vignette.Mask.Value = GeneratedTextures.RadialMask("mask", 64, 36);
        }

        var aberration = new ChromaticAberrationSettings();
        aberration.Intensity.Value = 1f;
        aberration.FastMode.Value = !name.Contains("full", StringComparison.Ordinal);
        var lens = new LensDistortionSettings();
        lens.Intensity.Value = 20f;
        var grain = new GrainSettings();
        // At 0.5 the rows expect GrainSmooth with size 1 and with size 2; the faint row, 0.05 at
        // size 1, expects Grain alone.
        grain.Intensity.Value = name.Contains("faint", StringComparison.Ordinal) ? 0.05f : 0.5f;
        grain.Colored.Value = name.Contains("coloured", StringComparison.Ordinal);
        grain.Size.Value = name.Contains("big", StringComparison.Ordinal) ? 2f : 1f;
        var grading = new ColorGradingSettings();
        grading.GradingMode.Value = name.Contains("low range", StringComparison.Ordinal) ? GradingMode.LowDynamicRange : GradingMode.HighDynamicRange;
        // An effect the name leaves out is passed as null, whatever was set on it above; for
        // "none" all six are null.
        PostProcessFrame frame = window.Renderer.Mapper.Map(
            name.Contains("bloom", StringComparison.Ordinal) ? bloom : null,
            name.Contains("lens", StringComparison.Ordinal) ? lens : null,
            name.Contains("aberration", StringComparison.Ordinal) ? aberration : null,
            name.Contains("vignette", StringComparison.Ordinal) ? vignette : null,
            name.Contains("grain", StringComparison.Ordinal) ? grain : null,
            name.Contains("range", StringComparison.Ordinal) ? grading : null);
        Assert.Equal(expected, window.Renderer.Pipeline.FeaturesOf(frame));

        (var engine, var camera) = WindowFixture.NewScene(new Vector4(0.3f, 0.3f, 0.3f, 1));
        WindowFixture.Box(engine, 100, 50, 40, 40, Vector3.One, 3f);
        Picture first = window.Render(camera, frame);
        // Counted after the first render, which may compile variants; the second render of the
        // same frame must add none.
        int compiled = window.Renderer.Pipeline.VariantCount;
        Picture again = window.Render(camera, frame);
        Assert.Equal(compiled, window.Renderer.Pipeline.VariantCount);
        // The sampled square lies ten pixels inside each edge of the box, clear of its border.
        Assert.InRange(first.Mean(110, 60, 20, 20).Y, 60, 255);
        Assert.True(first.Mean(110, 60, 20, 20).Y > first.Mean(0, 0, 8, 8).Y + 20, "the bright box shows");
        // Frames with grain are exempt from matching.
        Assert.True(expected.HasFlag(UberFeatures.Grain) || first.MaxDifference(again) <= 2, "without grain two frames match within the dither");
    }
}
