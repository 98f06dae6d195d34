using System.Numerics;
using Storyvane.Engine;
using Storyvane.Engine.Rendering;
using Storyvane.Rendering.Scene;
using Camera = Storyvane.Engine.Rendering.Camera;

namespace Storyvane.Rendering.Tests.Scene;

/// <summary>The scene pass read back as the floats the HDR target holds, against values worked out on the CPU.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneRendererTests(WindowFixture window)
{
    private const int W = WindowFixture.Width;
    private const int H = WindowFixture.Height;

    [Theory]
    [InlineData(0.1234567f, 3.3f, 0.7f, 0.1234567f, 3.3f, 0.7f)]
    [InlineData(-2f, float.NaN, float.PositiveInfinity, 0f, 0f, 0f)] // no light below zero; non-finite: nothing
    [InlineData(1e6f, 0.5f, 0f, 65504f, 0.5f, 0f)]                    // the largest half float
    public void The_clear_gives_the_picture_its_colour_and_the_depth_its_far_value(float r, float g, float b, float er, float eg, float eb)
    {
        (GameEngine _, Camera camera) = WindowFixture.NewScene(new Vector4(r, g, b, 0.2f));
        (float[] color, float[] depth) = RenderScene(camera);

        Vector4 first = Pixel(color, 0, 0);
        AssertHalfOf(er, first.X);
        AssertHalfOf(eg, first.Y);
        AssertHalfOf(eb, first.Z);
        Assert.Equal(1f, first.W);
        foreach ((int x, int y) in new[] { (0, 0), (W - 1, 0), (W / 2, H / 2), (0, H - 1), (W - 1, H - 1) })
        {
            Assert.Equal(first, Pixel(color, x, y));
            Assert.Equal(SceneRenderer.FarDepth, Pixel(depth, x, y).X);
        }
    }

    /// <summary>
    /// A 200-level sRGB texture (alpha as given) with a colour alpha, over a linear 0.25 background: full alpha on
    /// both is drawn as it is; anything less blends by the product of the two alphas.
    /// </summary>
    [Theory]
    [InlineData(255, 1f)]
    [InlineData(128, 1f)]
    [InlineData(255, 0.5f)]
    [InlineData(254, 1f)]
    public void Sprites_blend_by_their_alpha_and_opaque_ones_keep_their_exact_value(byte textureAlpha, float colorAlpha)
    {
        (GameEngine engine, Camera camera) = WindowFixture.NewScene(new Vector4(0.25f, 0.25f, 0.25f, 1));
        SpriteRenderer sprite = WindowFixture.Box(engine, 32, 16, 64, 64, Vector3.One);
        sprite.Texture = Solid("grey", 200, textureAlpha);
        sprite.Color = new Vector4(1, 1, 1, colorAlpha);
        sprite.Depth = 4f;
        (float[] color, float[] depth) = RenderScene(camera);

        float texel = SrgbToLinear(200 / 255f);
        float a = textureAlpha / 255f * colorAlpha;
        float expected = (texel * a) + (0.25f * (1 - a));
        Vector4 inside = Pixel(color, 64, 48);
        Assert.Equal(expected, inside.X, expected * 5e-3f); // the driver decodes sRGB texels a little coarsely
        Assert.Equal(inside.X, inside.Z);
        Assert.Equal((4f * a) + (SceneRenderer.FarDepth * (1 - a)), Pixel(depth, 64, 48).X, 65504f * 2e-3f);
        Assert.Equal((float)(Half)0.25f, Pixel(color, 16, 48).X); // beside it: the clear
    }

    [Fact]
    public void Sprites_outside_the_view_or_under_an_opaque_sprite_in_front_are_not_drawn()
    {
        (GameEngine engine, Camera camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, -80, 10, 40, 40, Vector3.One, order: 0);           // left of the view
        WindowFixture.Box(engine, W + 1, 10, 40, 40, Vector3.One, order: 0);        // right of it
        WindowFixture.Box(engine, 10, H + 5, 40, 40, Vector3.One, order: 0);        // below it
        WindowFixture.Box(engine, 40, 40, 30, 30, new Vector3(1, 0, 0), order: 0);  // under the cover
        WindowFixture.Box(engine, -30, 30, 60, 30, new Vector3(0, 0, 1), order: 0); // under it where it is in view
        WindowFixture.Box(engine, 0, 20, 220, 100, Vector3.One, order: 1).Texture = Solid("cover", 255, 255); // opaque
        WindowFixture.Box(engine, 210, 60, 30, 20, new Vector3(1, 1, 0), order: 0); // sticks out from under it
        WindowFixture.Box(engine, 100, 50, 10, 10, new Vector3(0, 0, 1), order: 2); // in front of it

        (float[] color, _) = RenderScene(camera);

        SceneRenderer scene = window.Renderer.SceneRenderer;
        Assert.Equal(3, scene.DrawnCount); // the cover, the sprite sticking out from under it, the sprite on top
        Assert.Equal(5, scene.CulledCount);
        Assert.Equal(new Vector4(1, 1, 1, 1), Pixel(color, 50, 50));  // the cover
        Assert.Equal(new Vector4(1, 1, 0, 1), Pixel(color, 235, 70)); // the part sticking out
        Assert.Equal(new Vector4(0, 0, 1, 1), Pixel(color, 105, 55)); // in front
        Assert.Equal(new Vector4(0, 0, 0, 1), Pixel(color, 5, 5));    // the clear above the cover
    }

    /// <summary>
    /// An opaque sprite over the whole view takes the place of the clear: every pixel, edges and corners too, holds
    /// its colour and depth whatever the last frame left; one pixel short of the view, the clear is drawn again.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void An_opaque_sprite_over_the_whole_view_replaces_the_clear(float shortBy, bool coversAll)
    {
        (GameEngine first, Camera before) = WindowFixture.NewScene(new Vector4(1, 0, 0, 1));
        WindowFixture.Box(first, 10, 10, 20, 20, Vector3.One).Depth = 3f;
        RenderScene(before); // leaves red, white and depth 3 behind

        (GameEngine engine, Camera camera) = WindowFixture.NewScene(new Vector4(0, 0, 1, 1));
        SpriteRenderer back = WindowFixture.Box(engine, 0, 0, W - shortBy, H, new Vector3(0, 1, 0));
        back.Depth = 7f;
        (float[] color, float[] depth) = RenderScene(camera);

        foreach ((int x, int y) in new[] { (0, 0), (W - 2, 0), (15, 15), (0, H - 1), (W - 2, H - 1) })
        {
            Assert.Equal(new Vector4(0, 1, 0, 1), Pixel(color, x, y));
            Assert.Equal(7f, Pixel(depth, x, y).X);
        }

        Assert.Equal(coversAll ? new Vector4(0, 1, 0, 1) : new Vector4(0, 0, 1, 1), Pixel(color, W - 1, H / 2));
        Assert.Equal(coversAll ? 7f : SceneRenderer.FarDepth, Pixel(depth, W - 1, H / 2).X);
    }

    [Theory]
    [InlineData(-3f, 0f)]                       // no light below zero
    [InlineData(float.NaN, 0f)]                 // non-finite: nothing
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(1e6f, 65504f)]                  // the largest half float
    [InlineData(2.5f, 2.5f)]
    public void A_sprites_light_is_finite_and_never_below_zero(float brightness, float expected)
    {
        (GameEngine engine, Camera camera) = WindowFixture.NewScene(new Vector4(0.25f, 0.25f, 0.25f, 1));
        WindowFixture.Box(engine, 40, 40, 30, 30, Vector3.One, brightness);
        (float[] color, _) = RenderScene(camera);
        Assert.Equal(new Vector4(expected, expected, expected, 1f), Pixel(color, 50, 50));
    }

    [Fact]
    public void A_translucent_sprite_in_front_hides_nothing()
    {
        (GameEngine engine, Camera camera) = WindowFixture.NewScene();
        WindowFixture.Box(engine, 40, 40, 30, 30, new Vector3(1, 0, 0), order: 0);
        WindowFixture.Box(engine, 0, 0, W, H, Vector3.One, order: 1).Texture = Solid("veil", 255, 128);

        (float[] color, _) = RenderScene(camera);

        Assert.Equal(2, window.Renderer.SceneRenderer.DrawnCount);
        Vector4 over = Pixel(color, 50, 50);
        Assert.True(over.X > over.Y + 0.3f, $"the red box shows through the veil: {over}");
    }

    private (float[] Color, float[] Depth) RenderScene(Camera camera)
    {
        window.Renderer.SceneRenderer.Render(camera, window.Renderer.Scene, depth: true);
        return (window.Renderer.Scene.ReadAttachmentFloats(0), window.Renderer.Scene.ReadAttachmentFloats(1));
    }

    private static Vector4 Pixel(float[] rgba, int x, int y)
    {
        int p = ((y * W) + x) * 4;
        return new Vector4(rgba[p], rgba[p + 1], rgba[p + 2], rgba[p + 3]);
    }

    /// <summary>
    /// <paramref name="actual"/> is <paramref name="value"/> stored as a half float: the nearest half, or the next one
    /// towards zero (the software renderer converts by truncation, for a clear as for a shader's output).
    /// </summary>
    private static void AssertHalfOf(float value, float actual)
    {
        float nearest = (float)(Half)value;
        float towardZero = MathF.Abs(nearest) > MathF.Abs(value) ? (float)BitConverter.Int16BitsToHalf((short)(BitConverter.HalfToInt16Bits((Half)value) - 1)) : nearest;
        Assert.True(actual == nearest || actual == towardZero, $"{actual} is not {value} as a half float ({nearest} or {towardZero})");
    }

    private static Texture Solid(string name, byte level, byte alpha)
    {
        var pixels = new byte[4 * 4 * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = pixels[i + 1] = pixels[i + 2] = level;
            pixels[i + 3] = alpha;
        }

        return new Texture(name) { Width = 4, Height = 4, Pixels = pixels };
    }

    private static float SrgbToLinear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
}
