using System.Numerics;
using Storyvane.Engine;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Camera = Storyvane.Engine.Rendering.Camera;

namespace Storyvane.Rendering.Content;

/// <summary>
/// The fixed scene the bench renders: a backdrop, a few bright sprites for bloom, and every effect switched on
/// (full-mode aberration, masked vignette, grain, high-range grading with ACES, lens distortion, bloom with dirt).
/// The backdrop lies 30 scene units (metres) away and the lanterns 2 to 10; <see cref="Animate"/> moves them.
/// </summary>
public static class ReferenceScene
{
    /// <summary>Builds the scene in <paramref name="engine"/> and returns its camera.</summary>
    public static Camera Build(GameEngine engine)
    {
        GameObject cameraObject = engine.Scene.CreateObject("Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.ViewWidth = 1280;
        AddSprite(engine, "Backdrop", GeneratedTextures.Backdrop("backdrop", 640, 360), new Vector2(640, 360), new Vector2(1280, 720), 1f, 0, 30f);
        for (int i = 0; i < 5; i++)
        {
            AddSprite(engine, "Lantern" + i, null, new Vector2(200 + (i * 220), 300 + ((i % 2) * 120)), new Vector2(40, 60), 3f + i, 1, 2f + (2f * i));
        }

        return camera;
    }

    /// <summary>Blocks for every effect of the bench, switched on.</summary>
    public static (BloomSettings, LensDistortionSettings, ChromaticAberrationSettings, VignetteSettings, GrainSettings, ColorGradingSettings) AllEffects()
    {
        var bloom = new BloomSettings();
        bloom.Intensity.Value = 10f;
        bloom.DirtTexture.Value = GeneratedTextures.Dirt("dirt", 320, 180);
        bloom.DirtIntensity.Value = 3f;
        var lens = new LensDistortionSettings();
        lens.Intensity.Value = 30f;
        var aberration = new ChromaticAberrationSettings();
        aberration.Intensity.Value = 0.8f;
        var vignette = new VignetteSettings();
        vignette.Mode.Value = VignetteMode.Masked;
        vignette.Mask.Value = GeneratedTextures.RadialMask("mask", 256, 144);
        var grain = new GrainSettings();
        grain.Intensity.Value = 0.4f;
        var grading = new ColorGradingSettings();
        grading.Tonemapper.Value = Tonemapper.ACES;
        grading.Temperature.Value = 15f;
        grading.Saturation.Value = 10f;
        return (bloom, lens, aberration, vignette, grain, grading);
    }

    /// <summary>Puts the lanterns where they are on frame <paramref name="frame"/>: each crosses the picture at its own speed (4 to 20 px a frame).</summary>
    public static void Animate(GameEngine engine, int frame)
    {
        for (int i = 0; i < 5; i++)
        {
            if (engine.Scene.Find("Lantern" + i) is { } lantern)
            {
                float x = ((200 + (i * 220) + (frame * (4f + (4f * i)))) % 1360f) - 40f;
                lantern.Transform.LocalPosition = new Vector3(x, 300 + ((i % 2) * 120), 0);
            }
        }
    }

    private static void AddSprite(GameEngine engine, string name, Texture? texture, Vector2 position, Vector2 size, float brightness, int order, float depth)
    {
        GameObject o = engine.Scene.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(position, 0);
        SpriteRenderer sprite = o.AddComponent<SpriteRenderer>();
        sprite.Texture = texture;
        sprite.Size = size;
        sprite.Brightness = brightness;
        sprite.SortingOrder = order;
        sprite.Depth = depth;
        sprite.Color = texture is null ? new Vector4(1f, 0.7f, 0.35f, 1f) : Vector4.One;
    }
}
