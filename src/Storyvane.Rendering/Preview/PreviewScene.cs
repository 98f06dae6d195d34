/*
 * Turns a parsed preview into engine objects and effect blocks, then renders it. Build creates the
 * camera and passes the background and each sprite through Add, which stores any motion in a
 * PreviewMotion component. Render later finds those components through the camera's scene, so
 * Build has to come first. Map is independent of both and supplies the frame that Render takes; a
 * kind the file doesn't name reaches the mapper as null.
 */
using System.Numerics;
using Storyvane.Engine;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Rendering.PostProcessing;
using Camera = Storyvane.Engine.Rendering.Camera;

namespace Storyvane.Rendering.Preview;

/// <summary>Builds the scene of a <see cref="PreviewFile"/> and maps its settings.</summary>
public static class PreviewScene
{
    /// <summary>A camera over a <paramref name="width"/> x <paramref name="height"/> view, the background stretched over it, and the sprites.</summary>
    public static Camera Build(GameEngine engine, PreviewFile file, int width, int height)
    {
        Camera camera = engine.Scene.CreateObject("PreviewCamera").AddComponent<Camera>();
        // One scene unit is one pixel when the target is as wide as this view, so file positions
        // and motions can be used unconverted.
        camera.ViewWidth = width;
        if (file.Background is { } background)
        {
            // Order 0 draws it before sprites and boxes, whose default orders are 1 and 2; a
            // sprite given a negative order would go behind it.
            Add(engine, new PreviewSprite(background, new Vector2(width / 2f, height / 2f), new Vector2(width, height), Vector3.One, 1f, 0, 100f));
        }

        foreach (PreviewSprite sprite in file.Sprites)
        {
            Add(engine, sprite);
        }

        return camera;
    }

    /// <summary>The effect blocks of the file's settings.</summary>
    public static PostProcessFrame Map(SettingsMapper mapper, PreviewFile file) => mapper.Map(
        file.Get<BloomSettings>(), file.Get<LensDistortionSettings>(), file.Get<ChromaticAberrationSettings>(),
        file.Get<VignetteSettings>(), file.Get<GrainSettings>(), file.Get<ColorGradingSettings>()) with
        {
            Exposure = SettingsMapper.MapExposure(file.Get<AutoExposureSettings>()),
            DepthOfField = SettingsMapper.MapDepthOfField(file.Get<DepthOfFieldSettings>()),
            MotionBlur = SettingsMapper.MapMotionBlur(file.Get<MotionBlurSettings>()),
            Antialiasing = file.Antialiasing,
        };

    /// <summary>
    /// Renders the preview's frame: the sprites first where they were before their motion, for 16 frames when the
    /// anti-aliasing is temporal (so that its history has filled), then where they are.
    /// </summary>
    public static void Render(FrameRenderer renderer, Camera camera, PostProcessFrame frame)
    {
        var moving = camera.GameObject.Scene.FindComponents<SpriteRenderer>()
            .Select(s => (Sprite: s, Motion: s.GameObject.GetComponent<PreviewMotion>()?.Motion ?? Vector2.Zero))
            .Where(m => m.Motion != Vector2.Zero)
            .ToList();
        // Velocity comes from a sprite's rectangle in the preceding frame, so a moving sprite
        // needs at least one earlier frame. Temporal anti-aliasing gets 16 even when nothing
        // moves.
        int before = frame.Antialiasing?.Mode == AntialiasingMode.TemporalAntialiasing ? 16 : moving.Count > 0 ? 1 : 0;
        foreach ((SpriteRenderer sprite, Vector2 motion) in moving)
        {
            // With a motion of 24 0, a sprite centred at 640 is drawn at 616 first, then at 640.
            sprite.Transform.LocalPosition -= new Vector3(motion, 0);
        }

        for (int i = 0; i < before; i++)
        {
            renderer.Render(camera, frame);
        }

        foreach ((SpriteRenderer sprite, Vector2 motion) in moving)
        {
            sprite.Transform.LocalPosition += new Vector3(motion, 0);
        }

        renderer.Render(camera, frame);
    }

    private static void Add(GameEngine engine, PreviewSprite s)
    {
        GameObject o = engine.Scene.CreateObject(s.Path is null ? "Box" : Path.GetFileNameWithoutExtension(s.Path));
        o.Transform.LocalPosition = new Vector3(s.Center, 0);
        SpriteRenderer sprite = o.AddComponent<SpriteRenderer>();
        sprite.Texture = s.Path is null ? null : new Texture(Path.GetFileNameWithoutExtension(s.Path)) { SourcePath = s.Path };
        // A file sprite has size zero here, which makes the scene renderer use the texture's own
        // size.
        sprite.Size = s.Size;
        sprite.Color = new Vector4(s.Color, 1f);
        sprite.Brightness = s.Brightness;
        sprite.SortingOrder = s.Order;
        sprite.Depth = s.Depth;
        if (s.Motion != Vector2.Zero)
        {
            o.AddComponent<PreviewMotion>().Motion = s.Motion;
        }
    }
}
