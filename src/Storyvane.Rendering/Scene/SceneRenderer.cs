using System.Numerics;
using Raylib_cs;
using Storyvane.Engine.Rendering;
using Texture = Storyvane.Engine.Rendering.Texture;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;
using Camera = Storyvane.Engine.Rendering.Camera;

namespace Storyvane.Rendering.Scene;

/// <summary>
/// Draws a camera's sprites into the linear HDR target and their depth into its second attachment.
/// </summary>
/// <remarks>
/// The view's top left is the camera object's position (x, y); it is <see cref="Camera.ViewWidth"/> scene units wide
/// and as high as the target's aspect ratio gives. Sprites on layers of the camera's culling mask, enabled and on
/// active objects, are drawn by layer, then sorting order, then the order they were added. A sprite's pixels are
/// decoded from sRGB to linear light and multiplied by its linear colour and brightness; a sprite without a texture
/// is a solid rectangle of its size. Depth (scene units from the camera) is written where the sprite covers.
/// <para>On request the scene is drawn with a sub-pixel <c>jitter</c> (temporal anti-aliasing) and each sprite's
/// screen motion since the previous frame is written to the target's third attachment (<see cref="RenderTarget.Third"/>,
/// GL pixels per frame, x right, y up), from its rectangle then and now, so the camera's motion is in it too. The
/// jitter is not motion. A sprite seen for the first time, one whose texture changed, and every sprite after
/// <see cref="Camera.Cut"/> have no motion; such a camera cut is reported by <see cref="WasCut"/>.</para>
/// </remarks>
public sealed class SceneRenderer(PipelineShaders shaders, TextureLibrary textures)
{
    /// <summary>Depth written where no sprite covers the picture.</summary>
    public const float FarDepth = 65504f;

    private readonly List<SpriteRenderer> sprites = [];
    private Dictionary<SpriteRenderer, (Rectangle Rect, Texture? Texture)> previous = [];
    private Dictionary<SpriteRenderer, (Rectangle Rect, Texture? Texture)> current = [];
    private Camera? lastCamera;
    private int lastCut;
    private ShaderProgram program = shaders.Sprite;

    /// <summary>True when the last frame began a new shot: the camera was cut, changed, or nothing was drawn before.</summary>
    public bool WasCut { get; private set; } = true;

    /// <param name="camera">The camera whose sprites are drawn.</param>
    /// <param name="target">Colour and depth; with <paramref name="velocity"/>, also the velocity attachment.</param>
    /// <param name="jitter">Offset of the whole picture in pixels (x right, y up).</param>
    /// <param name="velocity">Writes each sprite's motion since the last frame that wrote it.</param>
    public void Render(Camera camera, RenderTarget target, Vector2 jitter = default, bool velocity = false)
    {
        WasCut = camera != lastCamera || camera.CutCount != lastCut;
        lastCamera = camera;
        lastCut = camera.CutCount;
        if (WasCut || !velocity)
        {
            previous.Clear();
        }

        current.Clear();
        program = velocity && target.Third is not null ? shaders.SpriteMotion.Get(1) : shaders.Sprite;
        velocity = program != shaders.Sprite;
        var position = new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y);
        float scale = target.Width / MathF.Max(camera.ViewWidth, 1e-3f);
        sprites.Clear();
        int order = 0;
        var added = new Dictionary<SpriteRenderer, int>();
        foreach (SpriteRenderer sprite in camera.GameObject.Scene.FindComponents<SpriteRenderer>())
        {
            if (sprite.Enabled && sprite.GameObject.ActiveInHierarchy && camera.CullingMask.Contains(sprite.GameObject.Layer))
            {
                sprites.Add(sprite);
                added[sprite] = order++;
            }
        }

        sprites.Sort((a, b) =>
        {
            int c = a.GameObject.Layer.CompareTo(b.GameObject.Layer);
            c = c != 0 ? c : a.SortingOrder.CompareTo(b.SortingOrder);
            return c != 0 ? c : added[a].CompareTo(added[b]);
        });

        Raylib.BeginTextureMode(target.Target);
        Rlgl.ActiveDrawBuffers(velocity ? 3 : 2);
        Raylib.BeginShaderMode(program.Shader);
        Vector4 clear = camera.ClearColor;
        var fullView = new Rectangle(0, 0, target.Width, target.Height);
        DrawQuad(null, fullView, new Vector4(Finite(clear.X), Finite(clear.Y), Finite(clear.Z), 1f), FarDepth, opaque: true, velocity ? Still : null);
        foreach (SpriteRenderer sprite in sprites)
        {
            Texture2D? texture = sprite.Texture is { } t ? textures.Gpu(t) : null;
            if (sprite.Texture is not null && texture is null)
            {
                continue;
            }

            Vector3 lossy = sprite.Transform.LossyScale;
            Vector2 size = sprite.Size != Vector2.Zero ? sprite.Size : texture is { } tx ? new Vector2(tx.Width, tx.Height) : Vector2.Zero;
            size *= new Vector2(lossy.X, lossy.Y);
            if (size.X <= 0 || size.Y <= 0)
            {
                continue;
            }

            var world = new Vector2(sprite.Transform.Position.X, sprite.Transform.Position.Y);
            Vector2 topLeft = (world - (sprite.Pivot * size) - position) * scale;
            float brightness = Finite(sprite.Brightness);
            Vector4 c = sprite.Color;
            var tint = new Vector4(Finite(c.X) * brightness, Finite(c.Y) * brightness, Finite(c.Z) * brightness, Math.Clamp(Finite(c.W), 0f, 1f));
            var rect = new Rectangle(topLeft.X, topLeft.Y, size.X * scale, size.Y * scale);
            Vector4? motion = null;
            if (velocity)
            {
                current[sprite] = (rect, sprite.Texture);
                motion = previous.TryGetValue(sprite, out var before) && before.Texture == sprite.Texture
                    ? Motion(before.Rect, rect, target.Height)
                    : Still;
            }

            DrawQuad(texture, new Rectangle(rect.X + jitter.X, rect.Y - jitter.Y, rect.Width, rect.Height), tint, Finite(sprite.Depth), opaque: false, motion);
        }

        Raylib.EndShaderMode();
        Rlgl.ActiveDrawBuffers(2);
        Raylib.EndTextureMode();
        (previous, current) = (current, previous);
    }

    /// <summary>The motion uniform of a sprite that does not move: its previous position is where it is.</summary>
    private static Vector4 Still => new(1f, 1f, 0f, 0f);

    /// <summary>
    /// The map from a fragment (GL pixels, y up) of <paramref name="now"/> to the same point of the sprite in
    /// <paramref name="then"/>: previous = fragment × xy + zw (rectangles are y-down, in target pixels).
    /// </summary>
    private static Vector4 Motion(Rectangle then, Rectangle now, float height)
    {
        float kx = then.Width / now.Width, ky = then.Height / now.Height;
        return new Vector4(kx, ky, then.X - (now.X * kx), height - then.Y - ((height - now.Y) * ky));
    }

    private void DrawQuad(Texture2D? texture, Rectangle destination, Vector4 tint, float depth, bool opaque, Vector4? motion)
    {
        program.Set("tint", tint);
        program.Set("depth", depth);
        if (motion is { } m)
        {
            program.Set("motion", m);
        }

        if (opaque)
        {
            Rlgl.DisableColorBlend();
        }

        if (texture is { } t)
        {
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), destination, Vector2.Zero, 0f, Color.White);
        }
        else
        {
            Raylib.DrawRectangleRec(destination, Color.White);
        }

        Rlgl.DrawRenderBatchActive();
        if (opaque)
        {
            Rlgl.EnableColorBlend();
        }
    }

    private static float Finite(float v) => float.IsFinite(v) ? Math.Clamp(v, -65504f, 65504f) : 0f;
}
