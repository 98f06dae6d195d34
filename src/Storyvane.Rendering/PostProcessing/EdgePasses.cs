using System.Numerics;
using Raylib_cs;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.Native;
using Storyvane.Rendering.Passes;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.PostProcessing;

/// <summary>
/// The anti-aliasing that runs last, on the display-referred picture before the UI: fast approximate anti-aliasing,
/// or morphological anti-aliasing (luma edges, blending weights from the area table, neighbourhood blending). When
/// one is on, the uber pass draws into an 8-bit picture of this class's and the filter writes the output; otherwise
/// the uber pass writes the output itself and nothing here runs (no target is made).
/// </summary>
internal sealed class EdgePasses(PipelineShaders shaders) : IDisposable
{
    public const string FxaaPassName = "fxaa";
    public const string SmaaPassName = "smaa";

    /// <summary>Name of the embedded copy of content/textures/smaa_area.png (made by tools/smaa_area.py).</summary>
    private const string AreaTableResource = "smaa_area.png";

    private readonly GlStencil stencil = new();
    private RenderTarget? picture;
    private RenderTarget? edges;
    private RenderTarget? weights;
    private Texture2D? areaTable;

    /// <summary>True when <paramref name="frame"/> has an anti-aliasing that runs here.</summary>
    public static bool Runs(PostProcessFrame frame) =>
        frame.Antialiasing?.Mode is AntialiasingMode.FastApproximateAntialiasing or AntialiasingMode.SubpixelMorphologicalAntialiasing;

    /// <summary>True when the uber pass must leave the luma in alpha for the filter.</summary>
    public static bool WantsLumaInAlpha(PostProcessFrame frame) =>
        frame.Antialiasing is { Mode: AntialiasingMode.FastApproximateAntialiasing, KeepAlpha: false };

    public static string PassName(PostProcessFrame frame) =>
        frame.Antialiasing?.Mode == AntialiasingMode.SubpixelMorphologicalAntialiasing ? SmaaPassName : FxaaPassName;

    /// <summary>Smallest luma step that is an edge, at each quality.</summary>
    public static float SmaaThreshold(SmaaQuality quality) => quality == SmaaQuality.Low ? 0.15f : 0.1f;

    /// <summary>Longest search along an edge each way, in pixels, at each quality (the area table covers 0..16).</summary>
    public static int SmaaSearchSteps(SmaaQuality quality) => quality switch
    {
        SmaaQuality.Low => 4,
        SmaaQuality.Medium => 8,
        _ => 16,
    };

    /// <summary>The 8-bit picture the uber pass draws into when this runs (made on first use, the output's size).</summary>
    public RenderTarget Picture(RenderTarget output) => Sized(ref picture, output);

    /// <param name="steps">When given, each step of SMAA is timed under "smaa/step".</param>
    public void Render(RenderTarget source, RenderTarget output, AntialiasingParameters aa, PassTimings? steps = null)
    {
        if (aa.Mode == AntialiasingMode.SubpixelMorphologicalAntialiasing)
        {
            RenderSmaa(source, output, aa.Quality, steps);
            return;
        }

        // Two passes over the output: the first writes the pixels off an edge and marks them in the stencil, the
        // second filters the rest. Both run the same code up to the edge test, so each pixel gets what one pass of
        // the whole filter would give it.
        int key = (aa.FastMode ? 1 : 0) | (aa.KeepAlpha ? 2 : 0);
        var texel = new Vector2(1f / source.Width, 1f / source.Height);
        ShaderProgram p = FullScreen.Begin(output, shaders.Fxaa.Get(key | 4));
        stencil.Attach(output.Width, output.Height);
        GlStencil.Clear(1);
        GlStencil.Mark(0);
        if (p.Has("texel"))
        {
            p.Set("texel", texel); // only the gathers of the edge test read it
        }

        FullScreen.End(output, source.Texture);

        p = FullScreen.Begin(output, shaders.Fxaa.Get(key));
        GlStencil.Only(1);
        p.Set("texel", texel);
        FullScreen.End(output, source.Texture);
        Detach(output);
    }

    private static void Detach(RenderTarget target)
    {
        Rlgl.EnableFramebuffer(target.Target.Id);
        GlStencil.Detach();
        Rlgl.DisableFramebuffer();
    }

    private void RenderSmaa(RenderTarget source, RenderTarget output, SmaaQuality quality, PassTimings? steps)
    {
        RenderTarget edgeTarget = Sized(ref edges, output);
        RenderTarget weightTarget = Sized(ref weights, output);
        areaTable ??= LoadAreaTable();

        // The edge pass writes only the pixels with an edge or next to one (the rest keep the cleared zero) and marks
        // them in the stencil; the weight pass (the searches) and the blending run only on the marked pixels, and the
        // unmarked ones, which have no weight, are copied as they are.
        steps?.Start();
        ShaderProgram p = FullScreen.Begin(edgeTarget, shaders.SmaaEdges.Get(0));
        stencil.Attach(edgeTarget.Width, edgeTarget.Height);
        GlNative.ClearColorBuffer(0, Vector4.Zero);
        GlStencil.Clear(0);
        GlStencil.Mark(1);
        p.Set("threshold", SmaaThreshold(quality));
        FullScreen.End(edgeTarget, source.Texture);
        Detach(edgeTarget);
        steps?.Stop("smaa/edges");

        steps?.Start();
        p = FullScreen.Begin(weightTarget, shaders.SmaaWeights.Get(0));
        stencil.Attach(weightTarget.Width, weightTarget.Height);
        GlNative.ClearColorBuffer(0, Vector4.Zero);
        GlStencil.Only(1);
        p.Set("steps", SmaaSearchSteps(quality));
        p.SetTexture("areaTable", areaTable.Value);
        FullScreen.End(weightTarget, edgeTarget.Texture);
        Detach(weightTarget);
        steps?.Stop("smaa/weights");

        // The picture is copied whole into the output (the unmarked pixels have no weight and stay as they are),
        // then the blending is drawn over it on the marked pixels only.
        steps?.Start();
        Rlgl.DrawRenderBatchActive();
        GlNative.CopyTexture(source.Texture.Id, output.Texture.Id, 0, 0, output.Width, output.Height);
        steps?.Stop("smaa/copy");
        steps?.Start();
        p = FullScreen.Begin(output, shaders.SmaaBlend.Get(0));
        stencil.Attach(output.Width, output.Height);
        GlStencil.Only(1);
        p.SetTexture("weights", weightTarget.Texture);
        FullScreen.End(output, source.Texture);
        Detach(output);
        steps?.Stop("smaa/blend");
    }

    private static Texture2D LoadAreaTable()
    {
        using Stream stream = typeof(EdgePasses).Assembly.GetManifestResourceStream(AreaTableResource)
            ?? throw new InvalidOperationException($"{AreaTableResource}: the area table is not embedded in the renderer.");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        Texture2D table = TextureLibrary.UploadDisplay(Screenshot.DecodePng(bytes.ToArray()));
        Raylib.SetTextureFilter(table, TextureFilter.Point);
        return table;
    }

    private static RenderTarget Sized(ref RenderTarget? target, RenderTarget output)
    {
        if (target is null || target.Width != output.Width || target.Height != output.Height)
        {
            target?.Dispose();
            target = RenderTarget.Create(output.Width, output.Height, PixelFormat.UncompressedR8G8B8A8);
        }

        return target;
    }

    public void Dispose()
    {
        stencil.Dispose();
        picture?.Dispose();
        edges?.Dispose();
        weights?.Dispose();
        if (areaTable is { } table)
        {
            Raylib.UnloadTexture(table);
        }
    }
}
