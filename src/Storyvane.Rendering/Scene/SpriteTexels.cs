using Raylib_cs;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Scene;

/// <summary>
/// The texels of a few large sprites as their filtered reads gave them at the picture's pixels (32-bit float, before
/// the tint), so that a sprite that stays where it is while its tint, alpha, depth or motion change (a background
/// fading, one dissolving in) is drawn with one exact fetch per pixel instead of a filtered sRGB read.
/// </summary>
/// <remarks>
/// An entry belongs to one texture, destination (bit for bit), read (full-size level or trilinear) and scene target;
/// it is made by drawing the sprite exactly as the scene pass does, with a white tint and without blending, into a
/// target of the scene's size, so the same pixels are covered and each holds the texel the scene draw reads. A texture
/// released and loaded again drops every entry. At most
/// <see cref="Capacity"/> entries (at 1280×720, 14.7 MB each); the least recently used goes first, and an entry not
/// used for <see cref="IdleFrames"/> frames, or made for another target, is released.
/// </remarks>
internal sealed class SpriteTexels : IDisposable
{
    public const int Capacity = 2;
    public const int IdleFrames = 120;

    private readonly Entry?[] entries = new Entry?[Capacity];
    private long frame;
    private int textureGeneration;

    /// <summary>Entries held now.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (Entry? e in entries)
            {
                n += e is null ? 0 : 1;
            }

            return n;
        }
    }

    /// <summary>
    /// Starts a frame of <paramref name="target"/>: entries of other targets and idle ones go, and every entry when
    /// the texture library's <paramref name="generation"/> moved (a texture loaded anew may reuse a GL name).
    /// </summary>
    public void BeginFrame(RenderTarget target, int generation)
    {
        frame++;
        bool reloaded = generation != textureGeneration;
        textureGeneration = generation;
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i] is { } e && (reloaded || !ReferenceEquals(e.Scene, target) || frame - e.LastUsed > IdleFrames))
            {
                e.Texels.Dispose();
                entries[i] = null;
            }
        }
    }

    /// <summary>The texels of <paramref name="draw"/> read as <paramref name="levelZero"/> says, if held.</summary>
    public Texture2D? Find(SpriteDraw draw, bool levelZero)
    {
        foreach (Entry? e in entries)
        {
            if (e is not null && e.Matches(draw, levelZero))
            {
                e.LastUsed = frame;
                return e.Texels.Texture;
            }
        }

        return null;
    }

    /// <summary>
    /// Reads <paramref name="texture"/> at the pixels of <paramref name="draw"/>'s destination into a new entry, with
    /// <paramref name="plain"/> (the plain sprite program) and the read <paramref name="sampler"/> would give. Call
    /// outside the scene target's drawing.
    /// </summary>
    public void Make(SpriteDraw draw, Texture2D texture, RenderTarget target, ShaderProgram plain, LevelZeroSampler sampler, bool levelZero)
    {
        int slot = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i] is null)
            {
                slot = i;
                break;
            }

            if (entries[i]!.LastUsed < entries[slot]!.LastUsed)
            {
                slot = i;
            }
        }

        RenderTarget texels = entries[slot] is { } old && old.Texels.Width == target.Width && old.Texels.Height == target.Height
            ? old.Texels
            : Replace(slot, target);
        Raylib.BeginTextureMode(texels.Target);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(plain.Shader);
        plain.Set("tint", System.Numerics.Vector4.One);
        plain.Set("depth", 0f);
        sampler.Use(levelZero);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), draw.Destination, System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        sampler.Use(false);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        entries[slot] = new Entry(draw.Texture, draw.Destination, levelZero, target, texels) { LastUsed = frame };
    }

    public void Dispose()
    {
        for (int i = 0; i < entries.Length; i++)
        {
            entries[i]?.Texels.Dispose();
            entries[i] = null;
        }
    }

    private RenderTarget Replace(int slot, RenderTarget target)
    {
        entries[slot]?.Texels.Dispose();
        entries[slot] = null;
        return RenderTarget.Create(target.Width, target.Height, PixelFormat.UncompressedR32G32B32A32);
    }

    private sealed class Entry(uint texture, Rectangle destination, bool levelZero, RenderTarget scene, RenderTarget texels)
    {
        public RenderTarget Scene { get; } = scene;

        public RenderTarget Texels { get; } = texels;

        public long LastUsed { get; set; }

        public bool Matches(SpriteDraw draw, bool withLevelZero) =>
            draw.Texture == texture && withLevelZero == levelZero && SpriteDraw.SamePlace(draw.Destination, destination);
    }
}
