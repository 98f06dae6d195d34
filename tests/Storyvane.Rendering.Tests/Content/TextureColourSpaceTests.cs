using System.Numerics;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Grading;
using EngineTexture = Storyvane.Engine.Rendering.Texture;

namespace Storyvane.Rendering.Tests.Content;

[Collection(WindowCollection.Name)]
public sealed class TextureColourSpaceTests(WindowFixture window)
{
    private static EngineTexture Checker(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                byte v = ((x + y) & 1) == 0 ? (byte)255 : (byte)0;
                int p = ((y * size) + x) * 4;
                (pixels[p], pixels[p + 1], pixels[p + 2], pixels[p + 3]) = (v, v, v, 255);
            }
        }

        return new EngineTexture("checker") { Width = size, Height = size, Pixels = pixels };
    }

    private static EngineTexture Grey(byte v) =>
        new("grey") { Width = 4, Height = 4, Pixels = [.. Enumerable.Range(0, 16).SelectMany(_ => new[] { v, v, v, (byte)255 })] };

    /// <summary>
    /// A 1 px black and white checker drawn smaller than its pixels averages to half the light: sRGB 0.5 is code 188
    /// (128 is the average of the code values). Filtering must happen after the decode, and the mip chain keeps the
    /// whole area even (no moire) at scales between the levels.
    /// </summary>
    [Theory]
    [InlineData(128, 64)]
    [InlineData(128, 32)]
    [InlineData(120, 48)]
    [InlineData(128, 90)]
    public void A_checker_drawn_smaller_averages_in_linear_light(int texels, int drawn)
    {
        (var engine, var camera) = WindowFixture.NewScene();
        GameObject o = engine.Scene.CreateObject("checker");
        o.Transform.LocalPosition = new Vector3(8, 8, 0);
        SpriteRenderer s = o.AddComponent<SpriteRenderer>();
        s.Texture = Checker(texels);
        s.Pivot = Vector2.Zero;
        s.Size = new Vector2(drawn, drawn);
        Picture p = window.Render(camera, window.Renderer.Mapper.Map());
        WindowFixture.Save(p, $"checker_{texels}_at_{drawn}");
        float expected = 255f * ColorMath.LinearToSrgb(0.5f);
        int inner = drawn - 4;
        float mean = p.Mean(10, 10, inner, inner).Y;
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int y = 10; y < 10 + inner; y += 4)
        {
            for (int x = 10; x < 10 + inner; x += 4)
            {
                float block = p.Mean(x, y, 4, 4).Y;
                lowest = MathF.Min(lowest, block);
                highest = MathF.Max(highest, block);
            }
        }

        Assert.InRange(mean, expected - 4f, expected + 4f);
        Assert.True(highest - lowest <= 12f, $"4x4 blocks range from {lowest} to {highest}: moire");
    }

    /// <summary>
    /// A vignette mask is a picture like any other: a mask painted in grey code g over white shows code g, as a
    /// painter's multiply layer does (the mask is decoded from sRGB, its luminance is the light kept).
    /// </summary>
    [Theory]
    [InlineData(128, false)]
    [InlineData(188, false)]
    [InlineData(64, false)]
    [InlineData(128, true)]
    [InlineData(64, true)]
    public void A_grey_mask_over_white_shows_its_own_grey(byte code, bool withBloom)
    {
        (var engine, var camera) = WindowFixture.NewScene(Vector4.One);
        var v = new VignetteSettings();
        v.Mode.Value = VignetteMode.Masked;
        v.Mask.Value = Grey(code);
        v.Color.Value = new Vector4(0, 0, 0, 1);
        var bloom = new BloomSettings();
        bloom.Intensity.Value = 5f;
        bloom.Threshold.Value = 10f;
        Picture p = window.Render(camera, window.Renderer.Mapper.Map(vignette: v, bloom: withBloom ? bloom : null));
        Assert.InRange(p.Mean(100, 50, 40, 40).Y, code - 2.5f, code + 2.5f);
    }
}
