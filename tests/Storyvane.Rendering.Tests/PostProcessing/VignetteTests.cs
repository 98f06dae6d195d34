/*
 * Checks the vignette by drawing flat or patterned scenes through the shared renderer and
 * measuring small blocks of the picture. A test fills a VignetteSettings, has the mapper turn it
 * into a frame, renders it, and compares the result with a level worked out on the CPU or with a
 * second picture. Expected levels are mixed in linear light first and only then turned into sRGB
 * and scaled to 255. Some tests also ask the pipeline which features a frame uses or how many
 * masks it has baked, so that the right picture drawn by the wrong route still fails.
 */
using System.Numerics;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Rendering.Tests.PostProcessing;

/// <summary>
/// The renderer comes from the collection's fixture and outlives each test, so its counters carry
/// over from earlier tests: compare them with a value read at the start, not with a fixed number.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class VignetteTests(WindowFixture window)
{
    private static readonly Vector4 Grey = new(0.5f, 0.5f, 0.5f, 1);
    /// <summary>
    /// Linear 0.5 comes out at about 187.5 of 255, the level of a pixel the vignette leaves alone.
    /// </summary>
    private static readonly float GreyLevel = 255f * Storyvane.Rendering.Grading.ColorMath.LinearToSrgb(0.5f);

    /// <summary>
    /// The rows vary strength, falloff and shape, yet all must meet the same limits: the centre
    /// within 2 levels of 187.5 and each corner below 0.7 of it, about 131.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f, 1f, false)]
    [InlineData(0.6f, 0.5f, 0f, false)]
    [InlineData(0.8f, 0.3f, 1f, true)]
    public void Classic_darkens_the_corners_and_not_the_centre(float intensity, float smoothness, float roundness, bool rounded)
    {
        (var engine, var camera) = WindowFixture.NewScene(Grey);
        var v = new VignetteSettings();
        v.Intensity.Value = intensity;
        v.Smoothness.Value = smoothness;
        v.Roundness.Value = roundness;
        v.Rounded.Value = rounded;
        Picture p = window.Render(camera, window.Renderer.Mapper.Map(vignette: v));
        // The name holds the intensity alone, so two rows with the same intensity would write to
        // the same name.
        WindowFixture.Save(p, $"vignette_classic_{intensity}");
        // The 8 by 8 block from (124, 68) has its middle at (128, 72).
        Assert.InRange(p.Mean(124, 68, 8, 8).Y, GreyLevel - 2, GreyLevel + 2);
        // The far corners are moved in by 4, the block's size, so that each block ends at the
        // picture's edge and not beyond it.
        foreach ((int x, int y) in new[] { (0, 0), (WindowFixture.Width - 4, 0), (0, WindowFixture.Height - 4), (WindowFixture.Width - 4, WindowFixture.Height - 4) })
        {
            Assert.True(p.Mean(x, y, 4, 4).Y < GreyLevel * 0.7f, $"corner ({x},{y}) is {p.Mean(x, y, 4, 4).Y}");
        }
    }

    [Fact]
    public void The_round_shortcut_draws_what_the_general_shape_draws()
    {
        Picture Draw(float roundness, UberFeatures expected)
        {
            (var engine, var camera) = WindowFixture.NewScene(Grey);
            var v = new VignetteSettings();
            v.Intensity.Value = 0.9f;
            v.Smoothness.Value = 0.3f;
            v.Roundness.Value = roundness;
            PostProcessFrame frame = window.Renderer.Mapper.Map(vignette: v);
            // Without this check both calls could take the same route, and comparing their
            // pictures would say nothing about the shortcut.
            Assert.Equal(expected, window.Renderer.Pipeline.FeaturesOf(frame));
            return window.Render(camera, frame);
        }

        // Roundness just under 1 takes the general superellipse (exponent 2.00006) through its powers.
        Picture round = Draw(1f, UberFeatures.VignetteClassic | UberFeatures.VignetteRound);
        Picture general = Draw(0.99999f, UberFeatures.VignetteClassic);
        Assert.True(round.MaxDifference(general) <= 3, $"largest difference {round.MaxDifference(general)}");
        // Two pictures without any vignette would also match, so the corners must be seen to
        // darken.
        Assert.True(round.Mean(0, 0, 8, 8).Y < GreyLevel * 0.7f, "the corners darken");
    }

    [Fact]
    public void Zero_intensity_leaves_the_picture()
    {
        (var engine, var camera) = WindowFixture.NewScene(Grey);
        var v = new VignetteSettings();
        v.Intensity.Value = 0f;
        Picture p = window.Render(camera, window.Renderer.Mapper.Map(vignette: v));
        // The corner is measured because that is where the classic shape darkens most.
        Assert.InRange(p.Mean(0, 0, 4, 4).Y, GreyLevel - 2, GreyLevel + 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Masked_mode_follows_the_mask(float opacity)
    {
        (var engine, var camera) = WindowFixture.NewScene(Grey);
        var v = new VignetteSettings();
        v.Mode.Value = VignetteMode.Masked;
        v.Mask.Value = GeneratedTextures.HalfMask("half", 64, 36);
        // Red sets the channels apart: where the mask is dark, red rises while green falls, so
        // mixing towards the wrong colour would show.
        v.Color.Value = new Vector4(1, 0, 0, 1);
        v.Opacity.Value = opacity;
        Picture p = window.Render(camera, window.Renderer.Mapper.Map(vignette: v));
        WindowFixture.Save(p, $"vignette_masked_{opacity}");
        // One block lies in each half of the mask: the left half keeps the picture, the right half
        // takes the vignette's colour.
        Vector3 left = p.Mean(20, 60, 8, 8), right = p.Mean(220, 60, 8, 8);
        Assert.InRange(left.X, GreyLevel - 2, GreyLevel + 2);
        // The grey is mixed towards red 1 by the opacity. At opacity 0.5 that is 0.25 + 0.5 =
        // 0.75, about level 225; at 1 it is 255.
        float expectedRed = 255f * Storyvane.Rendering.Grading.ColorMath.LinearToSrgb((0.5f * (1 - opacity)) + opacity);
        // Green is mixed towards 0: at opacity 0.5 it is 0.25, about level 137; at 1 it is 0.
        float expectedGreen = 255f * Storyvane.Rendering.Grading.ColorMath.LinearToSrgb(0.5f * (1 - opacity));
        Assert.InRange(right.X, expectedRed - 3, expectedRed + 3);
        Assert.InRange(right.Y, expectedGreen - 3, expectedGreen + 3);
    }

    /// <summary>
    /// A mask's light factor is baked once for its size: an opacity that changes from frame to frame needs no new
    /// bake and is followed on every frame, and a new mask is baked and shown on its first frame.
    /// </summary>
    [Fact]
    public void A_mask_is_baked_once_and_its_opacity_follows_every_frame()
    {
        (var engine, var camera) = WindowFixture.NewScene(Grey);
        var v = new VignetteSettings();
        v.Mode.Value = VignetteMode.Masked;
        v.Mask.Value = GeneratedTextures.HalfMask("half", 64, 36);
        v.Color.Value = new Vector4(0, 0, 0, 1);
        // Read before the first render, since the bake expected below happens there.
        int bakes = window.Renderer.Pipeline.MaskBakeCount;
        foreach (float opacity in new[] { 1f, 0.5f, 0.25f, 0f })
        {
            v.Opacity.Value = opacity;
            Picture p = window.Render(camera, window.Renderer.Mapper.Map(vignette: v));
            // The four opacities give about 0, 137, 165 and 187.5, far enough apart that a level
            // left from the frame before would fail.
            float expected = 255f * Storyvane.Rendering.Grading.ColorMath.LinearToSrgb(0.5f * (1 - opacity));
            Assert.InRange(p.Mean(220, 60, 8, 8).Y, expected - 2, expected + 2);
            Assert.InRange(p.Mean(20, 60, 8, 8).Y, GreyLevel - 2, GreyLevel + 2);
        }

        Assert.Equal(bakes + 1, window.Renderer.Pipeline.MaskBakeCount);

        // Another mask (black everywhere): baked on its first frame, the whole picture follows it.
        v.Opacity.Value = 1f;
        v.Mask.Value = GeneratedTextures.Solid("black", 64, 36, 0, 0, 0);
        Picture black = window.Render(camera, window.Renderer.Mapper.Map(vignette: v));
        Assert.Equal(bakes + 2, window.Renderer.Pipeline.MaskBakeCount);
        // This block stayed grey under the half mask, so black here can only come from the new
        // one.
        Assert.InRange(black.Mean(20, 60, 8, 8).Y, 0f, 1f);
    }

    /// <summary>
    /// The masked vignette looks the same (within 2 levels) with a bloom that adds no glow and without bloom: a
    /// hard-edged mask, a soft one and the shipped letterbox are read at full resolution; a mask smooth enough to be
    /// taken at the bloom's quarter resolution within 1.5 levels (a gentle ramp) is taken there, with the bloom.
    /// </summary>
    [Theory]
    [InlineData("half", false)]
    [InlineData("radial", false)]
    [InlineData("letterbox", false)]
    [InlineData("ramp", true)]
    public void A_masked_vignette_is_the_same_with_and_without_bloom(string mask, bool inBloom)
    {
        var v = new VignetteSettings();
        v.Mode.Value = VignetteMode.Masked;
        // The last arm takes every name not listed above it, so a new row needs its own arm or it
        // silently tests the letterbox.
        v.Mask.Value = mask switch
        {
            "half" => GeneratedTextures.HalfMask("half", 256, 144),
            "radial" => GeneratedTextures.RadialMask("radial", 64, 36),
            "ramp" => GeneratedTextures.Ramp("ramp", 64, 36),
            _ => new Storyvane.Engine.Rendering.Texture("letterbox") { SourcePath = Path.Combine(AppContext.BaseDirectory, "content", "textures", "vignette_letterbox.png") },
        };
        v.Color.Value = new Vector4(0, 0, 0, 1);
        var bloom = new BloomSettings();
        // Kept above zero so that the bloom really runs; the high threshold is what stops it from
        // adding light.
        bloom.Intensity.Value = 10f;
        bloom.Threshold.Value = 50f; // nothing in the picture is that bright
        (var engine, var camera) = WindowFixture.NewScene(Vector4.One);
        // A patterned picture has edges that a flat one lacks, so a shift or blur brought in by
        // the bloom frame would show as a difference.
        WindowFixture.FullScreen(engine, GeneratedTextures.Grid("grid", 256, 144, 16));
        Picture plain = window.Render(camera, window.Renderer.Mapper.Map(vignette: v));
        PostProcessFrame bloomFrame = window.Renderer.Mapper.Map(vignette: v, bloom: bloom);
        Picture withBloom = window.Render(camera, bloomFrame);
        // Masking with both flags drops the frame's other features and demands exactly one of the
        // two, so a mask read by both routes fails as well.
        Assert.Equal(inBloom ? UberFeatures.VignetteInBloom : UberFeatures.VignetteMask, window.Renderer.Pipeline.FeaturesOf(bloomFrame) & (UberFeatures.VignetteInBloom | UberFeatures.VignetteMask));
        WindowFixture.Save(withBloom, $"vignette_masked_{mask}_with_bloom");
        Assert.True(plain.MaxDifference(withBloom) <= 2, $"largest difference {plain.MaxDifference(withBloom)}");
        // Agreement alone would also pass if both pictures were blurred alike. The mask is 256
        // wide, so its edge lies between columns 127 and 128 and must fall from above 200 to below
        // 3 in one step.
        if (mask == "half")
        {
            Assert.True(plain.At(127, 16).Y > 200 && plain.At(128, 16).Y < 3, $"the edge is sharp: {plain.At(127, 16)} | {plain.At(128, 16)}");
        }
    }
}
