using Raylib_cs;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Scene;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;
using Camera = Storyvane.Engine.Rendering.Camera;
using Texture = Storyvane.Engine.Rendering.Texture;

namespace Storyvane.Rendering.Warming;

/// <summary>
/// Draws frames ahead of time with a renderer's own shader programs and textures, so that their first use in play
/// costs nothing: each shader variant is compiled and run once in the draw state play will give it, and each texture
/// is loaded and uploaded.
/// </summary>
/// <remarks>
/// <para>The software renderer compiles a fragment program's machine code when it is first drawn with a given state
/// (target formats, blending, the formats and filters of its textures), not when the program is linked; so a variant
/// is warm only once it has drawn. This renderer draws through a scene renderer and a post-processing pipeline of its
/// own, built on the play renderer's <see cref="PipelineShaders"/> and <see cref="TextureLibrary"/>, into targets of
/// the play's formats and size: the same programs meet the same states, while the play pipeline's own state (its
/// temporal history, adapted exposure, baked tables and kept copies) is left untouched.</para>
/// <para>Every draw is clipped to one pixel (a scissor of 1x1), which keeps the machine code and the draw state but
/// leaves out nearly all of the pixels' work; the pictures drawn are thrown away.</para>
/// </remarks>
public sealed class WarmUpRenderer : IDisposable
{
    private readonly PipelineShaders shaders;
    private readonly TextureLibrary textures;
    private readonly SceneRenderer sceneRenderer;
    private readonly PostProcessPipeline pipeline;
    private readonly RenderTarget scene;
    private readonly RenderTarget output;
    private readonly int variantsAtStart;
    private uint frameIndex;
    private bool cut = true;
    private bool disposed;

    /// <param name="renderer">The play's renderer, whose programs, textures, size and formats are used.</param>
    public WarmUpRenderer(FrameRenderer renderer)
    {
        shaders = renderer.Pipeline.Shaders;
        textures = renderer.Textures;
        sceneRenderer = new SceneRenderer(shaders, textures);
        pipeline = new PostProcessPipeline(shaders, textures);
        scene = FrameRenderer.CreateScene(renderer.Width, renderer.Height);
        output = RenderTarget.Create(renderer.Width, renderer.Height, PixelFormat.UncompressedR8G8B8A8);
        variantsAtStart = VariantCount(shaders);
    }

    /// <summary>Shader variants compiled since this renderer was made (by it or by anything else).</summary>
    public int VariantsCompiled => VariantCount(shaders) - variantsAtStart;

    /// <summary>Frames of effects drawn.</summary>
    public int EffectFrames { get; private set; }

    /// <summary>Scenes drawn.</summary>
    public int Scenes { get; private set; }

    /// <summary>Every shader variant the play renderer has compiled: the post-processing passes' and the sprites'.</summary>
    public static int VariantCount(PipelineShaders shaders) => shaders.PostProcessing.Sum(v => v.Count) + shaders.SpriteVariants.Count;

    /// <summary>
    /// Draws <paramref name="camera"/>'s sprites as play will with the effects of <paramref name="frame"/> (their
    /// need of depth and motion), which loads and uploads the sprites' textures.
    /// </summary>
    public void DrawScene(Camera camera, PostProcessFrame frame)
    {
        Clipped(() => sceneRenderer.Render(
            camera, scene, pipeline.JitterOf(frame, frameIndex), PostProcessPipeline.NeedsVelocity(frame), PostProcessPipeline.NeedsDepth(frame), PostProcessPipeline.NeedsVelocityAlone(frame)));
        Scenes++;
    }

    /// <summary>Draws the last scene through the effects of <paramref name="frame"/>, as the next frame of this renderer's pipeline.</summary>
    public void DrawEffects(PostProcessFrame frame)
    {
        Clipped(() => pipeline.Render(scene, frame, output, frameIndex++, 1f / 60f, cut));
        cut = false;
        EffectFrames++;
    }

    /// <summary>Loads <paramref name="texture"/>'s pixels and uploads it as sprites, dirt and masks are read.</summary>
    /// <returns>False when the texture has nothing to load.</returns>
    public bool Load(Texture texture) => textures.Cpu(texture) is not null && textures.Gpu(texture) is not null;

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            pipeline.Dispose();
            sceneRenderer.Dispose();
            scene.Dispose();
            output.Dispose();
        }
    }

    private static void Clipped(Action draw)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(0, 0, 1, 1);
        try
        {
            draw();
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Rlgl.DisableScissorTest();
        }
    }
}
