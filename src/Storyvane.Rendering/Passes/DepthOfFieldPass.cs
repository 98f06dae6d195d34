using System.Numerics;
using Raylib_cs;
using Storyvane.PostProcessing;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Passes;

/// <summary>
/// Depth of field from the scene's depth: a half-resolution prefilter with the circle of confusion, the largest near
/// blur around each tile (its row maxima drawn beside the prefilter's picture in the same pass, then one small pass),
/// a gather over a disc of rings with near and far fields (dof_bokeh.fs), and a full-resolution composite.
/// </summary>
/// <remarks>
/// <para>Circle of confusion of a thin lens of focal length f (metres), f-number N, focused at F: a point at depth z
/// blurs into a disc of diameter f² / (N (F − f)) × |z − F| / z on the film; the film frame is 24 mm high and fills
/// the picture's height, so the blur radius in pixels is half that diameter / 0.024 m × the height. The focus is kept
/// beyond the focal length.</para>
/// <para>Kernel sizes: the largest blur radius as a share of the picture's height and the taps of the disc (the
/// centre and rings of evenly spaced taps, the taps on a ring growing with its radius so that each stands for
/// about the same area): Small 1.5%, 16 taps (2 rings of 5 and 10); Medium 2.5%, 22 (2 rings of 7 and 14); Large
/// 3.5%, 43 (3 rings, 7 more each); VeryLarge 5%, 71 (4 rings).</para>
/// </remarks>
internal sealed class DepthOfFieldPass(ShaderProgram prefilter, ShaderVariants tiles, ShaderVariants bokeh, ShaderProgram composite) : IDisposable
{
    public const float FilmHeight = 0.024f;

    /// <summary>
    /// The rows of tiles are kept in this many bands side by side: a target of one texel per tile would fit in one of
    /// the software renderer's 64x64 bins and so be worked by one thread.
    /// </summary>
    private const int TileBands = 8;

    private static readonly Dictionary<KernelSize, Vector3[]> Discs = Enum.GetValues<KernelSize>().ToDictionary(k => k, k => Disc(Rings(k), PerRing(k)));

    private RenderTarget? half;
    private RenderTarget? blurred;
    private RenderTarget? cocTiles;
    private Vector3[]? scaled;
    private KernelSize scaledSize;
    private float scaledRadius;

    private static int Rings(KernelSize size) => size switch
    {
        KernelSize.Small or KernelSize.Medium => 2,
        KernelSize.Large => 3,
        _ => 4,
    };

    /// <summary>The taps on a kernel size's first ring (ring k has k times as many).</summary>
    private static int PerRing(KernelSize size) => size == KernelSize.Small ? 5 : 7;

    /// <summary>The largest blur radius of a kernel size, as a share of the picture's height.</summary>
    public static float MaxRadiusShare(KernelSize size) => size switch
    {
        KernelSize.Small => 0.015f,
        KernelSize.Medium => 0.025f,
        KernelSize.Large => 0.035f,
        _ => 0.05f,
    };

    /// <summary>The taps of a kernel size's disc: offsets on the unit disc (x, y) and their length (z).</summary>
    public static IReadOnlyList<Vector3> Taps(KernelSize size) => Discs[size];

    /// <summary>The thin lens's blur radius in pixels at depth z is scale × (z − F) / z; this is that scale.</summary>
    public static float CocScale(DepthOfFieldParameters d, int height)
    {
        float f = d.FocalLength / 1000f;
        float focus = MathF.Max(d.FocusDistance, f * 1.0001f);
        return f * f / (d.Aperture * (focus - f)) / FilmHeight * height * 0.5f;
    }

    /// <param name="scene">The colour to blur.</param>
    /// <param name="depth">The scene pass's depth attachment.</param>
    /// <param name="destination">Where the result goes (full resolution).</param>
    /// <param name="d">The lens.</param>
    /// <param name="steps">When given, each step is timed under "depth of field/step".</param>
    public void Run(RenderTarget scene, Texture2D depth, RenderTarget destination, DepthOfFieldParameters d, PassTimings? steps = null)
    {
        int hw = Math.Max(1, scene.Width / 2), hh = Math.Max(1, scene.Height / 2);
        float maxRadius = MaxRadiusShare(d.Kernel) * scene.Height;
        float radius = maxRadius * 0.5f;
        int tile = TileSize(radius);
        int tw = (hw + tile - 1) / tile, th = (hh + tile - 1) / tile;
        if (half is null || half.Width != hw + tw || half.Height != hh || blurred!.Width != hw)
        {
            Dispose();
            // the half-resolution picture, and beside it the near field's row maxima, one column per tile column
            half = RenderTarget.Create(hw + tw, hh, PixelFormat.UncompressedR32G32B32A32);
            blurred = RenderTarget.Create(hw, hh, PixelFormat.UncompressedR32G32B32A32);
        }

        if (cocTiles is null || cocTiles.Width != tw * TileBands || cocTiles.Height != (th + TileBands - 1) / TileBands)
        {
            cocTiles?.Dispose();
            cocTiles = RenderTarget.Create(tw * TileBands, (th + TileBands - 1) / TileBands, PixelFormat.UncompressedR32);
        }

        float focus = MathF.Max(d.FocusDistance, d.FocalLength / 1000f * 1.0001f);
        var lens = new Vector4(focus, MathF.Min(CocScale(d, scene.Height), 1e6f), maxRadius, 0f);
        var tileParams = new Vector4(tile, hw, tw, hh);
        steps?.Start();
        // the prefilter over the picture's columns and the near field's row maxima beside it: two draws, one pass
        Raylib.BeginTextureMode(half.Target);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(prefilter.Shader);
        prefilter.SetTexture("depthTex", depth);
        prefilter.Set("lens", lens);
        FullScreen.Band(scene.Texture.Id, 0, hw, hh);
        Raylib.EndShaderMode();
        ShaderProgram rows = tiles.Get(1);
        Raylib.BeginShaderMode(rows.Shader);
        rows.SetTexture("depthTex", depth);
        rows.Set("lens", lens);
        rows.Set("tileParams", tileParams);
        FullScreen.Band(depth.Id, hw, hw + tw, hh);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        steps?.Stop("depth of field/prefilter");
        steps?.Start();
        var tileBands = new Vector2(TileBands, tw);
        ShaderProgram pt = FullScreen.Begin(cocTiles, tiles.Get(0));
        pt.Set("tileParams", tileParams);
        pt.Set("tileBands", tileBands);
        FullScreen.End(cocTiles, half.Texture);
        steps?.Stop("depth of field/tiles");
        steps?.Start();
        Vector3[] taps = ScaledTaps(d.Kernel, radius);
        ShaderProgram pb = FullScreen.Begin(blurred!, bokeh.Get((int)d.Kernel));
        pb.Set("kernel", new Vector4(radius, radius * radius / taps.Length, radius / (Rings(d.Kernel) + 0.5f), 0f));
        pb.Set("taps", taps);
        pb.SetTexture("tileTex", cocTiles!.Texture);
        pb.Set("rings", new Vector4(Rings(d.Kernel), PerRing(d.Kernel), tile, 0f));
        pb.Set("halfSize", new Vector2(hw, hh));
        pb.Set("tileBands", tileBands);
        FullScreen.End(blurred!, half.Texture);
        steps?.Stop("depth of field/gather");
        steps?.Start();
        ShaderProgram pc = FullScreen.Begin(destination, composite);
        pc.SetTexture("depthTex", depth);
        pc.SetTexture("blurTex", blurred!.Texture);
        pc.Set("lens", lens);
        FullScreen.End(destination, scene.Texture);
        steps?.Stop("depth of field/composite");
    }

    public void Dispose()
    {
        half?.Dispose();
        blurred?.Dispose();
        cocTiles?.Dispose();
        half = null;
        blurred = null;
        cocTiles = null;
    }

    /// <summary>
    /// The disc of <paramref name="size"/> at <paramref name="radius"/> half-resolution pixels: each tap's offset
    /// rounded to whole pixels (xy) and its distance (z), kept while the radius stays the same.
    /// </summary>
    private Vector3[] ScaledTaps(KernelSize size, float radius)
    {
        if (scaledSize != size || scaledRadius != radius || scaled is null)
        {
            Vector3[] unit = Discs[size];
            scaled = new Vector3[unit.Length];
            for (int i = 0; i < unit.Length; i++)
            {
                Vector3 t = unit[i] * radius;
                scaled[i] = new Vector3(MathF.Round(t.X), MathF.Round(t.Y), t.Z);
            }

            scaledSize = size;
            scaledRadius = radius;
        }

        return scaled;
    }

    /// <summary>
    /// The tiles of the largest near-field circle of confusion, in half-resolution texels: at least the gather's reach (its
    /// radius, rounded to whole texels), so that a tile and its neighbours hold every texel a tap can read.
    /// </summary>
    private static int TileSize(float radius) => Math.Max(4, (int)MathF.Ceiling(radius + 0.5f));

    /// <summary>
    /// The centre and <paramref name="rings"/> rings, ring k at radius k / (rings + 0.5) with k × <paramref name="perRing"/>
    /// taps: each ring stands for the annulus half a ring's spacing either side of it, so the outer ring's reaches 1.
    /// </summary>
    private static Vector3[] Disc(int rings, int perRing)
    {
        var taps = new List<Vector3> { Vector3.Zero };
        for (int k = 1; k <= rings; k++)
        {
            float r = k / (rings + 0.5f);
            int n = k * perRing;
            for (int i = 0; i < n; i++)
            {
                float a = (2f * MathF.PI * i / n) + (k * 0.5f); // each ring turned a little against the last
                taps.Add(new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), r));
            }
        }

        return [.. taps];
    }
}
