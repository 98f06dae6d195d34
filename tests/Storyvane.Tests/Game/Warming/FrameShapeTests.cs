/*
 * Checks how FrameShape reduces a PostProcessFrame to a shape that can be compared, and which
 * textures it gathers from a frame. A table of frame pairs says whether both shapes must be equal:
 * a float may move freely between 0 and 1, while reaching either mark, flipping a switch, or
 * changing a count, a mode or a texture instance gives another shape. The helpers fix the values a
 * row does not name, so a pair built with them differs only in the change under test.
 */
using System.Numerics;
using Storyvane.Engine.Rendering;
using Storyvane.Game.Warming;
using Storyvane.PostProcessing;
using Storyvane.Rendering.PostProcessing;

namespace Storyvane.Tests.Game.Warming;

public sealed class FrameShapeTests
{
    private static readonly Texture Dirt = new("dirt");
    /// <summary>
    /// Same name as Dirt but another instance, so a shape that went by texture name alone would
    /// fail the row that uses it.
    /// </summary>
    private static readonly Texture OtherDirt = new("dirt");

    private static BloomParameters Bloom(float gain = 0.5f, float dirtIntensity = 2f, Texture? dirt = null, bool fast = false) =>
        new(gain, 1f, 0.5f, 20f, 0.7f, 0f, Vector3.One, fast, dirt ?? Dirt, dirtIntensity);

    /// <summary>
    /// The marks are 0 and 1, and 1 stands apart from both sides: 0.99, 1 and 1.2 give three
    /// shapes. Shutter angles 180 and 270 both lie above 1, so only the sample count (8 or 16)
    /// separates those rows. In the mode row 6 and 2 are also both above 1, which leaves the kernel
    /// size as the difference.
    /// </summary>
    public static TheoryData<string, PostProcessFrame, PostProcessFrame, bool> Pairs => new()
    {
        { "a tween's values between its ends", new(Bloom: Bloom(0.2f)), new(Bloom: Bloom(0.9f)), true },
        { "a value leaving zero", new(Bloom: Bloom(dirtIntensity: 0f)), new(Bloom: Bloom(dirtIntensity: 0.01f)), false },
        { "a value reaching one", new(Vignette: Vignette(0.99f)), new(Vignette: Vignette(1f)), false },
        { "a value passing one", new(Vignette: Vignette(1f)), new(Vignette: Vignette(1.2f)), false },
        { "a switch", new(Bloom: Bloom()), new(Bloom: Bloom(fast: true)), false },
        { "another texture of the same name", new(Bloom: Bloom()), new(Bloom: Bloom(dirt: OtherDirt)), false },
        { "a block on and off", new(Bloom: Bloom()), PostProcessFrame.None, false },
        { "a count", new(MotionBlur: new MotionBlurParameters(180, 8)), new(MotionBlur: new MotionBlurParameters(270, 16)), false },
        { "a count the same", new(MotionBlur: new MotionBlurParameters(180, 8)), new(MotionBlur: new MotionBlurParameters(270, 8)), true },
        { "a mode", new(DepthOfField: new DepthOfFieldParameters(6, 2, 85, KernelSize.Large)), new(DepthOfField: new DepthOfFieldParameters(2, 2, 85, KernelSize.Medium)), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Frames_share_a_shape_only_when_they_differ_between_the_marks(string change, PostProcessFrame a, PostProcessFrame b, bool same)
    {
        // Comparing the equality with the expected flag lets one assertion serve both outcomes,
        // and the message shows both shapes.
        Assert.True(same == (FrameShape.Of(a) == FrameShape.Of(b)), $"{change}: {FrameShape.Of(a)} / {FrameShape.Of(b)}");
    }

    [Fact]
    public void The_textures_a_frame_names_are_collected()
    {
        var mask = new Texture("mask");
        var spectrum = new Texture("spectrum");
        var frame = new PostProcessFrame(
            Bloom: Bloom(),
            Vignette: Vignette(1f) with { Mode = VignetteMode.Masked, Mask = mask },
            Aberration: new AberrationParameters(0.5f, false, spectrum));
        var found = new HashSet<Texture>();

        FrameShape.CollectTextures(frame, found);

        // Dirt comes from the Bloom helper's fallback. Set equality also fails on a texture too
        // many.
        Assert.Equal(new HashSet<Texture> { Dirt, mask, spectrum }, found);
    }

    private static VignetteParameters Vignette(float roundness) =>
        new(VignetteMode.Classic, Vector3.Zero, new Vector2(0.5f), 0.5f, 0.5f, roundness, false, null, 1f);
}
