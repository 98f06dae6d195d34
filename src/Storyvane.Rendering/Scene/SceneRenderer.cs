using System.Numerics;
using Raylib_cs;
using Storyvane.Engine.Rendering;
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
/// </remarks>
public sealed class SceneRenderer(PipelineShaders shaders, TextureLibrary textures)
{
    /// <summary>Depth written where no sprite covers the picture.</summary>
    public const float FarDepth = 65504f;

    private readonly List<SpriteRenderer> sprites = [];

    public void Render(Camera camera, RenderTarget target)
    {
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
        Raylib.BeginShaderMode(shaders.Sprite.Shader);
        Vector4 clear = camera.ClearColor;
        DrawQuad(null, new Rectangle(0, 0, target.Width, target.Height), new Vector4(Finite(clear.X), Finite(clear.Y), Finite(clear.Z), 1f), FarDepth, opaque: true);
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
            DrawQuad(texture, new Rectangle(topLeft.X, topLeft.Y, size.X * scale, size.Y * scale), tint, Finite(sprite.Depth), opaque: false);
        }

        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    private void DrawQuad(Texture2D? texture, Rectangle destination, Vector4 tint, float depth, bool opaque)
    {
        shaders.Sprite.Set("tint", tint);
        shaders.Sprite.Set("depth", depth);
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
