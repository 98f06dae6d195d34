using System.Numerics;
using Raylib_cs;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Passes;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.PostProcessing;

/// <summary>
/// The anti-aliasing that runs last, on the display-referred picture before the UI: fast approximate
/// anti-aliasing. When it is on, the uber pass draws into an 8-bit picture of this class's and the filter writes the
/// output; otherwise the uber pass writes the output itself and nothing here runs.
/// </summary>
internal sealed class EdgePasses(PipelineShaders shaders) : IDisposable
{
    public const string FxaaPassName = "fxaa";

    private RenderTarget? picture;

    /// <summary>True when <paramref name="frame"/> has an anti-aliasing that runs here.</summary>
    public static bool Runs(PostProcessFrame frame) => frame.Antialiasing?.Mode == AntialiasingMode.FastApproximateAntialiasing;

    /// <summary>True when the uber pass must leave the luma in alpha for the filter.</summary>
    public static bool WantsLumaInAlpha(PostProcessFrame frame) => Runs(frame) && !frame.Antialiasing!.Value.KeepAlpha;

    public static string PassName(PostProcessFrame frame) => FxaaPassName;

    /// <summary>The 8-bit picture the uber pass draws into when this runs (made on first use, the output's size).</summary>
    public RenderTarget Picture(RenderTarget output)
    {
        if (picture is null || picture.Width != output.Width || picture.Height != output.Height)
        {
            picture?.Dispose();
            picture = RenderTarget.Create(output.Width, output.Height, PixelFormat.UncompressedR8G8B8A8);
        }

        return picture;
    }

    public void Render(RenderTarget source, RenderTarget output, AntialiasingParameters aa)
    {
        int key = (aa.FastMode ? 1 : 0) | (aa.KeepAlpha ? 2 : 0);
        ShaderProgram p = FullScreen.Begin(output, shaders.Fxaa.Get(key));
        p.Set("texel", new Vector2(1f / source.Width, 1f / source.Height));
        FullScreen.End(output, source.Texture);
    }

    public void Dispose() => picture?.Dispose();
}
