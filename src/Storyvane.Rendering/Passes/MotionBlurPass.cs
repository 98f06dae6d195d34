using System.Numerics;
using Raylib_cs;
using Storyvane.Rendering.Native;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Passes;

/// <summary>
/// Motion blur from the scene's velocity and depth attachments: the tile maximum of the blur half-vectors and the box
/// of what moves in each tile (one step), a copy of the scene into the destination, and the full-resolution reconstruction
/// (motion_blur.fs) drawn as one quad per tile, whose vertex stage (tiles.vs) takes the neighbour maximum, drops every
/// tile with no blur around it and shrinks the others to the part a blur can reach: still pixels keep the copy, texel
/// for texel, and are never shaded.
/// </summary>
/// <remarks>
/// The blur of a pixel spans its velocity × shutter angle / 360 (centred on it), at most
/// <see cref="MaxRadiusShare"/> of the picture's height each way; tiles are that radius wide, so a blur reaches at
/// most one tile beyond its own and the neighbour maximum sees every blur that can reach a pixel. On a software
/// renderer a fragment shader runs all its code for every pixel whatever its branches take, so leaving the still
/// pixels out of the geometry is what saves their work (a still frame costs the tiles, the copy and no
/// reconstruction). Each pass into another target waits for the rasteriser's threads, and a small target keeps few
/// of them busy: the tile maxima are spread over many of the renderer's 64x64 bins, one pass does them all, and the
/// neighbour maximum, 3x3 reads for each of the few tiles' vertices, has no pass of its own.
/// </remarks>
internal sealed class MotionBlurPass(ShaderVariants tiles, ShaderProgram reconstruction) : IDisposable
{
    /// <summary>Longest blur radius, as a share of the picture's height (36 px at 720 lines).</summary>
    public const float MaxRadiusShare = 0.05f;

    private const int Quads = 0x0007;

    // the tile maxima: 16 tiles to a 4x4 block; block k at slot k / 64 of the k % 64th of the 64x64 bins of a row
    // (the software renderer's unit of work), so that the first 64 blocks each have a bin and a thread of their own
    // and many tiles still make a small target; 16 slots across a bin, then the next 4 rows
    private const int Bin = 64, Bins = 64, BlockTiles = 16, SlotsAcross = 16;

    private RenderTarget? tileMax;
    private int tileCount;

    public static int MaxRadius(int height) => Math.Max(1, (int)MathF.Round(height * MaxRadiusShare));

    /// <param name="scene">The colour to blur.</param>
    /// <param name="velocity">The scene pass's velocity attachment (xy velocity; nothing else is read from it).</param>
    /// <param name="depth">The scene pass's depth attachment.</param>
    /// <param name="destination">Where the blurred colour goes.</param>
    /// <param name="m">The blur's settings.</param>
    /// <param name="steps">When given, each step is timed under "motion blur/step".</param>
    public void Run(RenderTarget scene, Texture2D velocity, Texture2D depth, RenderTarget destination, MotionBlurParameters m, PassTimings? steps = null)
    {
        int radius = MaxRadius(scene.Height);
        int tw = (scene.Width + radius - 1) / radius, th = (scene.Height + radius - 1) / radius;
        int blocks = (tw * th + BlockTiles - 1) / BlockTiles;
        if (tileMax is null || tileCount != tw * th)
        {
            Dispose();
            int width = 0, height = 0;
            for (int k = 0; k < blocks; k++)
            {
                (int x, int y) = BlockCorner(k);
                width = Math.Max(width, x + 4);
                height = Math.Max(height, y + 4);
            }

            tileMax = RenderTarget.Create(width, height, PixelFormat.UncompressedR32G32B32A32);
            tileCount = tw * th;
        }

        float scale = m.ShutterAngle / 720f;
        steps?.Start();
        ShaderProgram p = FullScreen.Begin(tileMax, tiles.Get(0));
        p.Set("tileParams", new Vector4(radius, scale, radius, tw));
        DrawBlocks(velocity.Id, blocks, tileMax.Height);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        steps?.Stop("motion blur/tiles");
        steps?.Start();
        // the scene copied whole, then the reconstruction drawn only where a blur can reach
        Rlgl.DrawRenderBatchActive();
        GlNative.CopyTexture(scene.Texture.Id, destination.Texture.Id, 0, 0, scene.Width, scene.Height);
        steps?.Stop("motion blur/copy");
        steps?.Start();
        ShaderProgram r = FullScreen.Begin(destination, reconstruction);
        r.SetTexture("velocityTex", velocity);
        r.SetTexture("depthTex", depth);
        r.SetTexture("tileMaxTex", tileMax.Texture);
        r.Set("tileGrid", new Vector4(radius, scene.Width, scene.Height, tw));
        r.Set("blurParams", new Vector4(scale, radius, radius, Math.Clamp(m.SampleCount, 1, 64)));
        TileQuads.Draw(scene.Texture.Id, scene.Width, scene.Height, radius);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        steps?.Stop("motion blur/reconstruction");
    }

    public void Dispose()
    {
        tileMax?.Dispose();
        tileMax = null;
        tileCount = 0;
    }

    /// <summary>The GL texel (from the bottom left) of block <paramref name="k"/>'s first tile (as tileTexel in tiles.vs).</summary>
    private static (int X, int Y) BlockCorner(int k)
    {
        int slot = k / Bins;
        return ((Bin * (k % Bins)) + (4 * (slot % SlotsAcross)), 4 * (slot / SlotsAcross));
    }

    /// <summary>One 4x4 quad over each of the first <paramref name="blocks"/> blocks of the tile maxima, texture <paramref name="textureId"/> bound.</summary>
    private static void DrawBlocks(uint textureId, int blocks, int height)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0);
        for (int k = 0; k < blocks; k++)
        {
            // GL rows count from the bottom; the projection's y runs down from the top
            (int x, int y) = BlockCorner(k);
            float left = x, bottom = height - y;
            Rlgl.Vertex2f(left, bottom - 4);
            Rlgl.Vertex2f(left, bottom);
            Rlgl.Vertex2f(left + 4, bottom);
            Rlgl.Vertex2f(left + 4, bottom - 4);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
