using System.Numerics;
using Raylib_cs;
using Storyvane.Engine.Rendering;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.Native;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;
using Camera = Storyvane.Engine.Rendering.Camera;
using Texture = Storyvane.Engine.Rendering.Texture;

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
/// GL pixels per frame, x right, y up; with its depth and alpha, for motion blur) or, alone, to the fourth
/// (<see cref="RenderTarget.Fourth"/>, two 32-bit floats, for temporal anti-aliasing, which reads nothing else of it:
/// half the bytes to read), or both, from its rectangle then and now, so the camera's motion is in it too. The
/// jitter is not motion. A sprite seen for the first time, one whose texture changed, and every sprite after
/// <see cref="Camera.Cut"/> have no motion; such a camera cut is reported by <see cref="WasCut"/>.</para>
/// <para>What a frame costs: each attachment written is cleared by the driver (the clear colour; <see cref="FarDepth"/>; no
/// motion), unless an opaque sprite covers the whole view and so writes every pixel itself; an opaque sprite (a texture whose every alpha is 255, or no texture, and colour alpha 1) is drawn without
/// blending, which gives the same values; a sprite wholly outside the view, or whose part in view lies inside the part
/// in view of an opaque sprite drawn after it, is not drawn at all. Depth is written only when asked for (depth of
/// field reads it) or with velocity (which carries it too). The lists, maps and sort reuse their storage, so a
/// frame allocates nothing once they have grown.</para>
/// <para>What a frame keeps: each sprite's draw is described by everything it depends on (<see cref="SpriteDraw"/>).
/// When every draw and the frame's setup (target, attachments, clear) are the same as the last frame's, the target,
/// which nothing else draws into, already holds the picture and nothing is drawn. When only the sprites at the top
/// changed, and the unchanged ones below cover at least half the picture, a copy of the target after those is kept
/// (<see cref="SceneSnapshot"/>); later frames that begin with the same draws put the copy back (only where the
/// changed sprites were or are, when the target still holds the last frame) and draw the rest. Copies are bit for bit,
/// so the attachments hold exactly what drawing every sprite again gives. A camera cut or a new target draws
/// everything. A large sprite that stays where it is while the rest of its draw changes (a fade) is drawn from its
/// kept texels (<see cref="SpriteTexels"/>), which give the values its filtered read gives.</para>
/// </remarks>
public sealed class SceneRenderer(PipelineShaders shaders, TextureLibrary textures) : IDisposable
{
    /// <summary>Depth written where no sprite covers the picture.</summary>
    public const float FarDepth = 65504f;

    private static readonly Comparison<Item> DrawOrder = CompareDrawOrder;

    private readonly List<SpriteRenderer> found = [];
    private readonly List<Item> items = [];
    private readonly List<Rectangle> covers = [];
    private readonly TextureOpacity opacity = new(textures);
    private readonly SceneSnapshot snapshot = new();
    private readonly LevelZeroSampler levelZero = new();
    private readonly SpriteTexels texels = new();
    private List<SpriteDraw> draws = [];
    private List<SpriteDraw> lastDraws = [];
    private SceneSetup lastSetup;
    private bool hasLast;
    private Dictionary<SpriteRenderer, (Rectangle Rect, Texture? Texture)> previous = [];
    private Dictionary<SpriteRenderer, (Rectangle Rect, Texture? Texture)> current = [];
    private Camera? lastCamera;
    private int lastCut;
    private (int X, int Y) lastSize;
    private ShaderProgram program = shaders.Sprite;
    private bool coveredWhole;

    /// <summary>
    /// True when the last frame began a new shot: the camera was cut or changed, the picture was resized, or nothing
    /// was drawn before.
    /// </summary>
    public bool WasCut { get; private set; } = true;

    /// <summary>Sprites drawn by the last <see cref="Render"/>.</summary>
    public int DrawnCount { get; private set; }

    /// <summary>Sprites the last <see cref="Render"/> left out: outside the view or under an opaque sprite.</summary>
    public int CulledCount { get; private set; }


    /// <summary>
    /// Sprites whose pixels the last <see cref="Render"/> did not draw but took as they were: from the frame before,
    /// when every draw was the same as then, or from the kept copy of the draws at the bottom of the picture.
    /// </summary>
    public int ReusedCount { get; private set; }

    /// <summary>
    /// How much larger than its texture a sprite is drawn before it reads only the full-size level: at its own size
    /// the software renderer's level of detail comes out a hair above 0 on some pixels, which blends in a trace of
    /// the next level.
    /// </summary>
    private const float MagnifiedBy = 1.05f;

    /// <summary>
    /// Sprites drawn at least <see cref="MagnifiedBy"/> times their texture's size read only its full-size level (<see cref="LevelZeroSampler"/>);
    /// off, they are read through the texture's trilinear filter as smaller ones are (to compare the two).
    /// </summary>
    internal bool ReadsLevelZeroOnly { get; set; } = true;

    /// <summary>
    /// Makes the copy of <paramref name="target"/> that frames keep of their first draws now, so that no frame of
    /// play pays for making it (see <see cref="SceneSnapshot"/>).
    /// </summary>
    public void Reserve(RenderTarget target) => snapshot.Reserve(target);

    /// <summary>How many copies of the bottom of a frame were made (see <see cref="SceneSnapshot"/>).</summary>
    internal int SnapshotCopiesMade => snapshot.CopiesMade;

    /// <summary>How many sprites' texels are kept now (see <see cref="SpriteTexels"/>).</summary>
    internal int KeptTexelCount => texels.Count;

    /// <param name="camera">The camera whose sprites are drawn.</param>
    /// <param name="target">Colour, and depth in its second attachment; with <paramref name="velocity"/>, also the velocity attachment.</param>
    /// <param name="jitter">Offset of the whole picture in pixels (x right, y up).</param>
    /// <param name="velocity">Writes each sprite's motion since the last frame that wrote it (and its depth with it) to the third attachment.</param>
    /// <param name="depth">Writes the depth attachment; without it (and without velocity) that attachment is left as it was.</param>
    /// <param name="velocityAlone">Writes each sprite's motion alone (x, y) to the fourth attachment.</param>
    public void Render(Camera camera, RenderTarget target, Vector2 jitter = default, bool velocity = false, bool depth = true, bool velocityAlone = false)
    {
        WasCut = camera != lastCamera || camera.CutCount != lastCut || target.Width != lastSize.X || target.Height != lastSize.Y;
        lastSize = (target.Width, target.Height);
        lastCamera = camera;
        lastCut = camera.CutCount;
        velocity &= target.Third is not null;
        velocityAlone &= target.Fourth is not null;
        bool motion = velocity || velocityAlone;
        if (WasCut || !motion)
        {
            previous.Clear();
        }

        current.Clear();
        program = motion ? shaders.SpriteVariants.Get(1) : shaders.Sprite;
        Collect(camera, target, jitter);
        Cull(target);
        Vector4 clear = camera.ClearColor;
        clear = new Vector4(Positive(clear.X), Positive(clear.Y), Positive(clear.Z), 1f);
        int attachments = 1 | ((depth || velocity) && target.Second is not null ? 2 : 0) | (velocity ? 4 : 0) | (velocityAlone ? 8 : 0);
        var setup = new SceneSetup(target, attachments, !coveredWhole, clear, textures.Generation);
        DescribeDraws(target, motion);
        DescribeMoving(target, velocityAlone);

        int visible = items.Count - CountCulled(items);
        bool sameSetup = !WasCut && hasLast && setup.Equals(lastSetup);
        if (sameSetup && SameDraws(draws, lastDraws) == draws.Count && draws.Count == lastDraws.Count)
        {
            // Every draw is as it was and the target still holds them: nothing to do.
            (previous, current) = (current, previous);
            DrawnCount = 0;
            ReusedCount = visible;
            CulledCount = items.Count - visible;
            return;
        }

        int start = snapshot.Matches(setup, draws);
        int steady = sameSetup ? SameDraws(draws, lastDraws) : 0;
        int keepAfter = steady > start ? Worth(steady, target) : 0;

        KeepTexels(start, target);
        ShaderProgram fromTexels = shaders.SpriteVariants.Get(motion ? 3 : 2);

        Raylib.BeginTextureMode(target.Target);
        GlNative.DrawBuffers(attachments);
        if (start > 0)
        {
            // When the target still holds the last frame, drawn over the same copy, only the pixels the draws after
            // the copy touched then or touch now need the copy back.
            bool heldLast = sameSetup && snapshot.Matches(setup, lastDraws) == start;
            snapshot.Restore(target, heldLast ? Touched(lastDraws, start, target).Union(Touched(draws, start, target)) : new PixelBox(0, 0, target.Width, target.Height));
        }
        else if (!coveredWhole)
        {
            GlNative.ClearColorBuffer(0, clear);
            if ((attachments & 2) != 0)
            {
                GlNative.ClearColorBuffer(1, new Vector4(FarDepth, 0f, 0f, 1f));
            }

            if (velocity)
            {
                GlNative.ClearColorBuffer(2, new Vector4(0f, 0f, FarDepth, 1f));
            }

            if (velocityAlone)
            {
                GlNative.ClearColorBuffer(3, Vector4.Zero);
            }
        }

        // An opaque sprite over the whole view, the first drawn, writes one depth everywhere: the driver's clear
        // stores the same value for less than drawing it (with velocity, which carries depth and alpha, it is drawn).
        int depthByClear = start == 0 && coveredWhole && attachments == 3 ? FirstDrawn() : -1;
        if (depthByClear >= 0)
        {
            GlNative.ClearColorBuffer(1, new Vector4(draws[depthByClear].Depth, 0f, 0f, 1f));
        }

        Raylib.BeginShaderMode(program.Shader);
        bool blending = true;
        int drawn = 0, reused = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (i == keepAfter && keepAfter > 0)
            {
                snapshot.Save(target, setup, draws, keepAfter);
            }

            Item item = items[i];
            if (item.Culled)
            {
                continue;
            }

            if (i < start)
            {
                reused++;
                continue;
            }

            if (item.Opaque == blending)
            {
                blending = !item.Opaque;
                if (blending)
                {
                    Rlgl.EnableColorBlend();
                }
                else
                {
                    Rlgl.DisableColorBlend();
                }
            }

            SpriteDraw draw = draws[i];
            bool wholeLevel = item.Texture is { } t && ReadsLevelZero(draw, t);
            Texture2D? kept = item.Texture is not null ? texels.Find(draw, wholeLevel) : null;
            if (i == depthByClear)
            {
                GlNative.DrawBuffers(1);
            }

            DrawQuad(kept ?? item.Texture, draw, kept is null ? program : fromTexels, kept is null && wholeLevel, motion);
            if (i == depthByClear)
            {
                GlNative.DrawBuffers(attachments);
            }

            drawn++;
        }

        if (!blending)
        {
            Rlgl.EnableColorBlend();
        }

        Raylib.EndShaderMode();
        levelZero.Use(false);
        Rlgl.ActiveDrawBuffers(2);
        Raylib.EndTextureMode();
        (previous, current) = (current, previous);
        (lastDraws, draws) = (draws, lastDraws);
        lastSetup = setup;
        hasLast = true;
        DrawnCount = drawn;
        ReusedCount = reused;
        CulledCount = items.Count - drawn - reused;
    }

    /// <summary>Drops the kept copy of the scene, the kept texels and the memory of the last frame: the next frame draws everything.</summary>
    public void Forget()
    {
        snapshot.Drop();
        texels.Dispose();
        hasLast = false;
    }

    public void Dispose()
    {
        snapshot.Dispose();
        texels.Dispose();
        levelZero.Dispose();
    }

    /// <summary>The draw of each item, in order (motion since the last frame when velocity is written).</summary>
    private void DescribeDraws(RenderTarget target, bool velocity)
    {
        draws.Clear();
        foreach (Item item in items)
        {
            Vector4 motion = Still;
            if (velocity)
            {
                current[item.Sprite] = (item.Rect, item.Source);
                motion = previous.TryGetValue(item.Sprite, out var before) && before.Texture == item.Source
                    ? Motion(before.Rect, item.Rect, target.Height)
                    : Still;
            }

            draws.Add(new SpriteDraw(item.Texture?.Id ?? 0, item.Destination, item.Tint, item.Depth, motion, item.Opaque, item.Culled));
        }
    }

    /// <summary>How many draws at the start of <paramref name="a"/> are the same as in <paramref name="b"/>.</summary>
    private static int SameDraws(List<SpriteDraw> a, List<SpriteDraw> b)
    {
        int n = Math.Min(a.Count, b.Count), i = 0;
        while (i < n && a[i].Equals(b[i]))
        {
            i++;
        }

        return i;
    }

    /// <summary>
    /// <paramref name="steady"/> when a copy after that many unchanged draws is worth keeping: they cover at least
    /// half the picture, so that putting the copy back (a plain copy of the attachments) costs less than drawing them
    /// again; else 0.
    /// </summary>
    private int Worth(int steady, RenderTarget target)
    {
        var view = new Rectangle(0, 0, target.Width, target.Height);
        float area = 0;
        for (int i = 0; i < steady; i++)
        {
            if (!items[i].Culled)
            {
                Rectangle r = Intersect(items[i].Destination, view);
                area += MathF.Max(r.Width, 0) * MathF.Max(r.Height, 0);
            }
        }

        return area >= 0.5f * target.Width * target.Height ? steady : 0;
    }

    /// <summary>
    /// The pixels (GL order) that the draws of <paramref name="list"/> from <paramref name="from"/> on can touch, with
    /// a pixel to spare around each.
    /// </summary>
    private static PixelBox Touched(List<SpriteDraw> list, int from, RenderTarget target)
    {
        PixelBox box = PixelBox.Empty;
        for (int i = from; i < list.Count; i++)
        {
            if (list[i].Culled)
            {
                continue;
            }

            box = box.Union(Around(list[i].Destination, target));
        }

        return box;
    }

    /// <summary>
    /// The pixels (GL order) a quad over <paramref name="d"/> (target pixels, y down) can touch, with a pixel to
    /// spare around it, inside the target; the whole target when <paramref name="d"/> is not finite.
    /// </summary>
    private static PixelBox Around(Rectangle d, RenderTarget target)
    {
        if (!float.IsFinite(d.X + d.Y + d.Width + d.Height))
        {
            return new PixelBox(0, 0, target.Width, target.Height);
        }

        int left = Pixel(MathF.Floor(d.X) - 1, target.Width), right = Pixel(MathF.Ceiling(d.X + d.Width) + 1, target.Width);
        int top = Pixel(MathF.Floor(d.Y) - 1, target.Height), bottom = Pixel(MathF.Ceiling(d.Y + d.Height) + 1, target.Height);
        return new PixelBox(left, target.Height - bottom, right - left, bottom - top);
    }

    /// <summary>
    /// Tells the target where its fourth attachment can hold a motion other than zero: around each sprite drawn (or
    /// kept) whose motion uniform is not <see cref="Still"/>. A still sprite's shader writes exactly zero
    /// (fragment × 1 + 0 less the fragment), blended over zero it stays zero, and the clear is zero, so every other
    /// pixel holds zero. Without the velocity alone written this frame the attachment holds anything.
    /// </summary>
    private void DescribeMoving(RenderTarget target, bool velocityAlone)
    {
        if (!velocityAlone)
        {
            target.Moving.Forget();
            return;
        }

        target.Moving.Clear();
        foreach (SpriteDraw draw in draws)
        {
            if (!draw.Culled && draw.Motion != Still)
            {
                target.Moving.Add(Around(draw.Destination, target));
            }
        }
    }

    private static int Pixel(float v, int size) => (int)Math.Clamp(v, 0f, size);

    /// <summary>The index of the first item drawn, or -1.</summary>
    private int FirstDrawn()
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (!items[i].Culled)
            {
                return i;
            }
        }

        return -1;
    }

    private static int CountCulled(List<Item> list)
    {
        int n = 0;
        foreach (Item item in list)
        {
            n += item.Culled ? 1 : 0;
        }

        return n;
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

    /// <summary>The camera's drawable sprites with their place in pixels, tint and opacity, in drawing order.</summary>
    private void Collect(Camera camera, RenderTarget target, Vector2 jitter)
    {
        var position = new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y);
        float scale = target.Width / MathF.Max(camera.ViewWidth, 1e-3f);
        camera.GameObject.Scene.FindComponents(found);
        items.Clear();
        foreach (SpriteRenderer sprite in found)
        {
            if (!sprite.Enabled || !sprite.GameObject.ActiveInHierarchy || !camera.CullingMask.Contains(sprite.GameObject.Layer))
            {
                continue;
            }

            Texture? source = sprite.Texture;
            Texture2D? texture = source is not null ? textures.Gpu(source) : null;
            if (source is not null && texture is null)
            {
                continue;
            }

            Vector3 lossy = sprite.Transform.LossyScale;
            Vector2 size = sprite.Size != Vector2.Zero ? sprite.Size : texture is { } tx ? new Vector2(tx.Width, tx.Height) : Vector2.Zero;
            size *= new Vector2(lossy.X, lossy.Y);
            if (!(size.X > 0 && size.Y > 0))
            {
                continue;
            }

            var world = new Vector2(sprite.Transform.Position.X, sprite.Transform.Position.Y);
            Vector2 topLeft = (world - (sprite.Pivot * size) - position) * scale;
            float brightness = Finite(sprite.Brightness);
            Vector4 c = sprite.Color;
            float alpha = Math.Clamp(Finite(c.W), 0f, 1f);
            var tint = new Vector4(Light(c.X, brightness), Light(c.Y, brightness), Light(c.Z, brightness), alpha);
            var rect = new Rectangle(topLeft.X, topLeft.Y, size.X * scale, size.Y * scale);
            items.Add(new Item(
                sprite,
                source,
                texture,
                sprite.GameObject.Layer,
                sprite.SortingOrder,
                items.Count,
                rect,
                new Rectangle(rect.X + jitter.X, rect.Y - jitter.Y, rect.Width, rect.Height),
                tint,
                Finite(sprite.Depth),
                alpha >= 1f && (source is null || opacity.IsOpaque(source))));
        }

        items.Sort(DrawOrder);
    }

    /// <summary>
    /// Marks what cannot show: sprites wholly outside the target, and sprites whose part in view lies inside the part
    /// in view of an opaque sprite drawn after them.
    /// </summary>
    private void Cull(RenderTarget target)
    {
        covers.Clear();
        coveredWhole = false;
        var view = new Rectangle(0, 0, target.Width, target.Height);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            Item item = items[i];
            Rectangle visible = Intersect(item.Destination, view);
            if (visible.Width <= 0 || visible.Height <= 0 || IsCovered(visible))
            {
                items[i] = item with { Culled = true };
            }
            else if (item.Opaque)
            {
                covers.Add(visible);
                coveredWhole |= visible.Width >= view.Width && visible.Height >= view.Height;
            }
        }
    }

    private bool IsCovered(Rectangle r)
    {
        foreach (Rectangle c in covers)
        {
            if (r.X >= c.X && r.Y >= c.Y && r.X + r.Width <= c.X + c.Width && r.Y + r.Height <= c.Y + c.Height)
            {
                return true;
            }
        }

        return false;
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float left = MathF.Max(a.X, b.X), top = MathF.Max(a.Y, b.Y);
        float right = MathF.Min(a.X + a.Width, b.X + b.Width), bottom = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(left, top, right - left, bottom - top);
    }

    private static int CompareDrawOrder(Item a, Item b)
    {
        int c = a.Layer.CompareTo(b.Layer);
        c = c != 0 ? c : a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Added.CompareTo(b.Added);
    }

    private void DrawQuad(Texture2D? texture, SpriteDraw draw, ShaderProgram with, bool wholeLevel, bool velocity)
    {
        Raylib.BeginShaderMode(with.Shader); // a change of program flushes the batch; the same one costs nothing
        with.Set("tint", draw.Tint);
        with.Set("depth", draw.Depth);
        if (velocity)
        {
            with.Set("motion", draw.Motion);
        }

        if (texture is { } t)
        {
            levelZero.Use(wholeLevel);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), draw.Destination, Vector2.Zero, 0f, Color.White);
        }
        else
        {
            Raylib.DrawRectangleRec(draw.Destination, Color.White);
        }

        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>True when <paramref name="draw"/> reads only the full-size level of <paramref name="texture"/> (see <see cref="MagnifiedBy"/>).</summary>
    private bool ReadsLevelZero(SpriteDraw draw, Texture2D texture) =>
        ReadsLevelZeroOnly && draw.Destination.Width >= MagnifiedBy * texture.Width && draw.Destination.Height >= MagnifiedBy * texture.Height;

    /// <summary>
    /// Keeps the texels of each textured sprite from <paramref name="start"/> on that stays where it was last frame
    /// while something else of its draw changed, when it covers at least a quarter of the picture.
    /// </summary>
    private void KeepTexels(int start, RenderTarget target)
    {
        texels.BeginFrame(target, textures.Generation);
        if (WasCut || !hasLast)
        {
            return;
        }

        var view = new Rectangle(0, 0, target.Width, target.Height);
        for (int i = start; i < items.Count && i < lastDraws.Count; i++)
        {
            SpriteDraw draw = draws[i], before = lastDraws[i];
            if (items[i].Culled || items[i].Texture is not { } texture || before.Texture != draw.Texture
                || !SpriteDraw.SamePlace(before.Destination, draw.Destination) || before.Equals(draw))
            {
                continue;
            }

            bool wholeLevel = ReadsLevelZero(draw, texture);
            Rectangle visible = Intersect(draw.Destination, view);
            if (texels.Find(draw, wholeLevel) is null && visible.Width * visible.Height >= 0.25f * target.Width * target.Height)
            {
                texels.Make(draw, texture, target, shaders.Sprite, levelZero, wholeLevel);
            }
        }
    }

    private static float Finite(float v) => float.IsFinite(v) ? Math.Clamp(v, -65504f, 65504f) : 0f;

    /// <summary>A tint channel: finite, no light below zero, at most the largest half float.</summary>
    private static float Light(float color, float brightness) => Math.Clamp(Finite(color) * brightness, 0f, 65504f);

    /// <summary>What the sprite shader writes for a channel: finite, and no light below zero.</summary>
    private static float Positive(float v) => MathF.Max(Finite(v), 0f);

    /// <summary>One sprite of a frame: its rectangle (y down, target pixels) and the one drawn (with the jitter).</summary>
    private readonly record struct Item(
        SpriteRenderer Sprite,
        Texture? Source,
        Texture2D? Texture,
        int Layer,
        int SortingOrder,
        int Added,
        Rectangle Rect,
        Rectangle Destination,
        Vector4 Tint,
        float Depth,
        bool Opaque)
    {
        public bool Culled { get; init; }
    }
}
