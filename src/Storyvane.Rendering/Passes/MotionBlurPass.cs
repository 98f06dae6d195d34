using System.Numerics;
using Raylib_cs;
using Storyvane.Rendering.Native;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Passes;

/// <summary>
/// Motion blur from the scene's velocity and depth attachments: the tile maximum of the blur half-vectors (every
/// other row, then columns), a copy of the scene into the destination, and the full-resolution reconstruction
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
/// of them busy, so the neighbour maximum, 3x3 reads for each of the few tiles' vertices, has no pass of its own.
/// </remarks>
internal sealed class MotionBlurPass(ShaderVariants tiles, ShaderProgram reconstruction) : IDisposable
{
    /// <summary>Longest blur radius, as a share of the picture's height (36 px at 720 lines).</summary>
    public const float MaxRadiusShare = 0.05f;

    private RenderTarget? rowMax;
    private RenderTarget? tileMax;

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
        if (tileMax is null || tileMax.Width != tw || tileMax.Height != th)
        {
            Dispose();
            rowMax = RenderTarget.Create(tw, (scene.Height + 1) / 2, PixelFormat.UncompressedR32G32B32A32);
            tileMax = RenderTarget.Create(tw, th, PixelFormat.UncompressedR32G32B32A32, PixelFormat.UncompressedR32G32B32A32);
        }

        float scale = m.ShutterAngle / 720f;
        var tileParams = new Vector4(radius, scale, radius, 0f);
        steps?.Start();
        ShaderProgram p = FullScreen.Begin(rowMax!, tiles.Get(1));
        p.Set("tileParams", tileParams);
        FullScreen.End(rowMax!, velocity);
        p = FullScreen.Begin(tileMax, tiles.Get(0));
        p.Set("tileParams", tileParams);
        FullScreen.End(tileMax, rowMax!.Texture);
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
        r.SetTexture("motionBoxTex", tileMax.Second!.Value);
        r.Set("tileGrid", new Vector4(radius, scene.Width, scene.Height, 0f));
        r.Set("blurParams", new Vector4(scale, radius, radius, Math.Clamp(m.SampleCount, 1, 64)));
        TileQuads.Draw(scene.Texture.Id, scene.Width, scene.Height, radius);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        steps?.Stop("motion blur/reconstruction");
    }

    public void Dispose()
    {
        rowMax?.Dispose();
        tileMax?.Dispose();
        rowMax = null;
        tileMax = null;
    }
}
