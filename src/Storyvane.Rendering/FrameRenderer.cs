using Raylib_cs;
using Storyvane.Engine.Logging;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Rendering.Scene;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;
using Camera = Storyvane.Engine.Rendering.Camera;

namespace Storyvane.Rendering;

/// <summary>
/// Renders a camera's scene through its post-process layer into an 8-bit <see cref="Output"/> target, on which the
/// UI is drawn afterwards. Needs an open Raylib window (visible or hidden).
/// </summary>
/// <remarks>
/// Colour space: sprites are decoded from sRGB into linear light in a 16-bit float target (<see cref="Scene"/>, with a
/// 32-bit float depth attachment); every effect works on linear light; the output is sRGB-encoded and dithered.
/// </remarks>
public sealed class FrameRenderer : IDisposable
{
    /// <summary>Name of the scene pass in <see cref="PostProcessPipeline.Timings"/>.</summary>
    public const string ScenePassName = "scene";

    private readonly PipelineShaders shaders;
    private readonly SceneRenderer sceneRenderer;
    private uint frameIndex;

    /// <exception cref="ShaderCompileException">A shader did not build.</exception>
    public FrameRenderer(GameLog log, int width, int height)
    {
        Native.RaylibLog.Install(log);
        shaders = PipelineShaders.Load();
        Textures = new TextureLibrary(log);
        Mapper = new SettingsMapper(Textures);
        Pipeline = new PostProcessPipeline(shaders, Textures);
        sceneRenderer = new SceneRenderer(shaders, Textures);
        Scene = CreateScene(width, height);
        Output = RenderTarget.Create(width, height, PixelFormat.UncompressedR8G8B8A8);
    }

    public int Width => Output.Width;

    public int Height => Output.Height;

    public TextureLibrary Textures { get; }

    public SettingsMapper Mapper { get; }

    public PostProcessPipeline Pipeline { get; }

    /// <summary>Draws the sprites into <see cref="Scene"/>; its counts tell what the last frame drew and culled.</summary>
    public SceneRenderer SceneRenderer => sceneRenderer;

    /// <summary>
    /// The linear HDR scene of the last frame (colour), when depth of field or motion blur ran its depth
    /// (<see cref="RenderTarget.Second"/>), for motion blur its velocity with depth (<see cref="RenderTarget.Third"/>)
    /// and for temporal anti-aliasing its velocity alone (<see cref="RenderTarget.Fourth"/>).
    /// Only the scene pass draws into it: it keeps what it can of the frame before.
    /// </summary>
    public RenderTarget Scene { get; private set; }

    /// <summary>The post-processed 8-bit picture; UI is drawn into it after <see cref="Render(Camera)"/>.</summary>
    public RenderTarget Output { get; private set; }

    /// <summary>The effect blocks the last <see cref="Render(Camera, PostProcessFrame)"/> drew with.</summary>
    public PostProcessFrame LastFrame { get; private set; }

    /// <summary>Makes ahead what the scene pass would make on a later frame of play (the copy it keeps of a frame's first draws).</summary>
    public void ReserveScene() => sceneRenderer.Reserve(Scene);

    /// <summary>Changes the render size (targets are re-made).</summary>
    public void Resize(int width, int height)
    {
        if (width == Width && height == Height)
        {
            return;
        }

        Scene.Dispose();
        Output.Dispose();
        Scene = CreateScene(width, height);
        Output = RenderTarget.Create(width, height, PixelFormat.UncompressedR8G8B8A8);
    }

    /// <summary>
    /// Renders <paramref name="camera"/>'s sprites and post-processes them with the blended settings of the
    /// <see cref="PostProcessLayer"/> on the camera's object (none: no effects).
    /// </summary>
    public void Render(Camera camera)
    {
        PostProcessLayer? layer = camera.GetComponent<PostProcessLayer>();
        Render(camera, layer is null ? PostProcessFrame.None : Mapper.Map(layer));
    }

    /// <summary>Renders <paramref name="camera"/>'s sprites with the given effect blocks.</summary>
    public void Render(Camera camera, PostProcessFrame frame)
    {
        LastFrame = frame;
        Pipeline.Prepare(frame, frameIndex); // a grading table to re-bake is baked while the scene is drawn
        if (Pipeline.Timings is { } timings)
        {
            RenderSceneTimed(camera, frame, timings);
        }
        else
        {
            sceneRenderer.Render(camera, Scene, Pipeline.JitterOf(frame, frameIndex), PostProcessPipeline.NeedsVelocity(frame), PostProcessPipeline.NeedsDepth(frame), PostProcessPipeline.NeedsVelocityAlone(frame));
        }

        Pipeline.Render(Scene, frame, Output, frameIndex++, camera.GameObject.Scene.Engine.Time.DeltaTime, sceneRenderer.WasCut);
    }

    /// <summary>A scene target of the play's formats: colour (16-bit float), depth (32-bit float), velocity with depth and velocity alone.</summary>
    internal static RenderTarget CreateScene(int width, int height) => RenderTarget.Create(
        width, height, PixelFormat.UncompressedR16G16B16A16, PixelFormat.UncompressedR32, PixelFormat.UncompressedR32G32B32A32, fourth: true);

    /// <summary>The output's pixels as RGBA8, rows from the top.</summary>
    public byte[] ReadOutput() => Output.ReadPixels();

    /// <summary>Writes the output (with whatever UI was drawn into it) as a PNG, atomically.</summary>
    public void SaveScreenshot(string path) => Screenshot.Save(Output, path);

    public void Dispose()
    {
        Pipeline.Dispose();
        sceneRenderer.Dispose();
        Textures.Dispose();
        Scene.Dispose();
        Output.Dispose();
        shaders.Dispose();
    }

    // Apart from Render, so that the closure is made only when the passes are timed.
    private void RenderSceneTimed(Camera camera, PostProcessFrame frame, Passes.PassTimings timings) => timings.Measure(
        ScenePassName, () => sceneRenderer.Render(camera, Scene, Pipeline.JitterOf(frame, frameIndex), PostProcessPipeline.NeedsVelocity(frame), PostProcessPipeline.NeedsDepth(frame), PostProcessPipeline.NeedsVelocityAlone(frame)));
}
