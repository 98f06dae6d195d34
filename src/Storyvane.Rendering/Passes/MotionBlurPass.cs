using System.Numerics;
using Raylib_cs;
using Storyvane.Rendering.Native;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Passes;

/// <summary>
/// Motion blur from the scene's velocity attachment: the tile maximum of the blur half-vectors (every other row, then
/// columns), its neighbour maximum, a copy of the scene into the destination, and the full-resolution reconstruction
/// (motion_blur.fs) drawn as one quad per tile, where tiles.vs drops every tile with no blur around it: still pixels
/// keep the copy, texel for texel, and are never shaded.
/// </summary>
/// <remarks>
/// The blur of a pixel spans its velocity × shutter angle / 360 (centred on it), at most
/// <see cref="MaxRadiusShare"/> of the picture's height each way; tiles are that radius wide, so a blur reaches at
/// most one tile beyond its own and the neighbour maximum sees every blur that can reach a pixel. On a software
/// renderer a fragment shader runs all its code for every pixel whatever its branches take, so leaving the still
/// tiles out of the geometry is what saves their work (a still frame costs the tiles, the copy and no reconstruction).
/// </remarks>
internal sealed class MotionBlurPass(ShaderVariants tiles, ShaderProgram reconstruction) : IDisposable
{
    /// <summary>Longest blur radius, as a share of the picture's height (36 px at 720 lines).</summary>
    public const float MaxRadiusShare = 0.05f;

    private RenderTarget? rowMax;
    private RenderTarget? tileMax;
    private RenderTarget? neighbourMax;

    public static int MaxRadius(int height) => Math.Max(1, (int)MathF.Round(height * MaxRadiusShare));

    /// <param name="scene">The colour to blur.</param>
    /// <param name="velocity">The scene pass's velocity attachment (xy velocity, z depth).</param>
    /// <param name="destination">Where the blurred colour goes.</param>
    /// <param name="m">The blur's settings.</param>
    /// <param name="steps">When given, each step is timed under "motion blur/step".</param>
    public void Run(RenderTarget scene, Texture2D velocity, RenderTarget destination, MotionBlurParameters m, PassTimings? steps = null)
    {
        int radius = MaxRadius(scene.Height);
        int tw = (scene.Width + radius - 1) / radius, th = (scene.Height + radius - 1) / radius;
        if (tileMax is null || tileMax.Width != tw || tileMax.Height != th)
        {
            Dispose();
            rowMax = RenderTarget.Create(tw, (scene.Height + 1) / 2, PixelFormat.UncompressedR32G32B32A32);
            tileMax = RenderTarget.Create(tw, th, PixelFormat.UncompressedR32G32B32A32);
            neighbourMax = RenderTarget.Create(tw, th, PixelFormat.UncompressedR32G32B32A32);
        }

        float scale = m.ShutterAngle / 720f;
        var tileParams = new Vector4(radius, scale, radius, 0f);
        steps?.Start();
        ShaderProgram p = FullScreen.Begin(rowMax!, tiles.Get(2));
        p.Set("tileParams", tileParams);
        FullScreen.End(rowMax!, velocity);
        p = FullScreen.Begin(tileMax, tiles.Get(0));
        p.Set("tileParams", tileParams);
        FullScreen.End(tileMax, rowMax!.Texture);
        FullScreen.Draw(neighbourMax!, tileMax.Texture, tiles.Get(1), null);
        steps?.Stop("motion blur/tiles");
        steps?.Start();
        // the scene copied whole, then the reconstruction drawn only over the tiles with blur in their neighbourhood
        Rlgl.DrawRenderBatchActive();
        GlNative.CopyTexture(scene.Texture.Id, destination.Texture.Id, 0, 0, scene.Width, scene.Height);
        steps?.Stop("motion blur/copy");
        steps?.Start();
        ShaderProgram r = FullScreen.Begin(destination, reconstruction);
        r.SetTexture("velocityTex", velocity);
        r.SetTexture("neighbourTex", neighbourMax!.Texture);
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
        neighbourMax?.Dispose();
        rowMax = null;
        tileMax = null;
        neighbourMax = null;
    }
}
