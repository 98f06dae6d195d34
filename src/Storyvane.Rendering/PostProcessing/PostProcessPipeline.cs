using System.Numerics;
using Raylib_cs;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.Grading;
using Storyvane.Rendering.Passes;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.PostProcessing;

/// <summary>
/// The post-processing chain from the linear HDR scene to the 8-bit output: the bloom pyramid (skipped when bloom
/// is off) and one uber pass. Its GPU cost depends only on which effects are on, not on how many volumes fed them.
/// </summary>
/// <remarks>
/// <para>Every pass is a shader variant compiled with only the code of the effects that are on (see
/// <see cref="UberFeatures"/>): the software renderer pays for both sides of a uniform branch, so nothing is
/// switched off by a uniform.</para>
/// <para>Bloom, four passes: a quarter-resolution prefilter that clamps each scene pixel, removes non-finite ones
/// and applies the soft-knee threshold to each before it takes the mean of the 4x4 pixels a texel covers (so a small
/// bright sprite glows the same wherever it sits); two steps down by four (1/16 and 1/64, a 4x4 box each; on small
/// pictures the last step halves, and is left out below 4 texels); a quarter-resolution composite that mixes the
/// three levels, each read through a cubic B-spline (nearly round), with the weights a pyramid of halving steps would
/// give, applies tint and gain, lens dirt (baked with a smooth mask's light at the composite's size) and the distortion. Fast mode: no 1/64 level (one pass and its reads
/// fewer); its halo keeps the same light and is as round. The uber pass reads the composite with one bilinear tap.
/// The masked vignette's light is baked once per mask and size at full resolution and fetched by the uber pass
/// (or, for a smooth mask, kept in the bloom composite's alpha). The scene and the output must be the same
/// size.</para>
/// <para>The grading table is re-baked only when its inputs change (see <see cref="Prepare"/>).</para>
/// </remarks>
public sealed class PostProcessPipeline : IDisposable
{
    public const string BloomPassName = "bloom";
    public const string UberPassName = "uber";

    // Names of the bloom's downsampling steps, made once: a frame formats no text.
    private static readonly string[] BloomDownStepNames = ["bloom/down0", "bloom/down1", "bloom/down2"];

    private const int FullAberrationTaps = 3;
    private const int FastAberrationTaps = 2;

    /// <summary>
    /// Full width of the grain's noise in display values at intensity 1 (before the luminance response and the room
    /// to black and white): a standard deviation of 0.058 (15 levels); the demo's 0.3 gives 4.4 levels, film rather
    /// than television static.
    /// </summary>
    private const float GrainWidth = 0.2f;

    private static readonly Vector3[] BuiltInSpectrum = [new(1, 0, 0), new(0, 1, 0), new(0, 0, 1)];

    private readonly PipelineShaders shaders;
    private readonly TextureLibrary textures;
    private readonly ScenePasses scenePasses;
    private readonly EdgePasses edgePasses;
    private readonly List<RenderTarget> levels = [];
    private RenderTarget? composite;
    private readonly GradingStage grading = new();
    private Vector3[] aberrationWeights = [];
    private Storyvane.Engine.Rendering.Texture? weightsFor;
    private int weightsTaps = -1;
    private bool weightsBuiltIn;
    private int width;
    private int height;
    private float aspect = 16f / 9f; // of the last picture drawn
    private readonly Dictionary<(Storyvane.Engine.Rendering.Texture, int, int), bool> smoothMasks = [];
    private RenderTarget? lensLight;
    private (Storyvane.Engine.Rendering.Texture? Dirt, uint DirtId, Storyvane.Engine.Rendering.Texture? Mask, uint MaskId) lensLightSource;
    private RenderTarget? maskLight;
    private readonly NearestSampler nearest = new(); // the scene read texel by texel (prefilter; uber with no lens)
    private (Storyvane.Engine.Rendering.Texture? Mask, uint Id) maskLightSource;

    public PostProcessPipeline(PipelineShaders shaders, TextureLibrary textures)
    {
        this.shaders = shaders;
        this.textures = textures;
        scenePasses = new ScenePasses(shaders);
        edgePasses = new EdgePasses(shaders);
    }

    /// <summary>
    /// How many times a grading table was baked: when the grading inputs change, and once more at full size when a
    /// moving grading holds still.
    /// </summary>
    public int LutBakeCount => grading.BakeCount;

    /// <summary>How many times a vignette mask's light factor was baked at the output's size: when the mask or the size changes.</summary>
    public int MaskBakeCount { get; private set; }

    /// <summary>How many times the lens dirt and a smooth mask were baked at the bloom composite's size: when either or the size changes.</summary>
    public int LensBakeCount { get; private set; }

    /// <summary>
    /// Edge of the grading table the last frame sampled: 32 (48 in low range), 24 on a frame that changes it, an external
    /// look-up's own size; 0 when the grading was evaluated per pixel.
    /// </summary>
    public int ShownTableSize => grading.ShownTableSize;

    /// <summary>True when the last frame's grading was evaluated per pixel by its formulas, not read from a table.</summary>
    public bool ShownExactGrading => grading.ShownExact;

    /// <summary>
    /// The shader programs the pipeline draws with: a second pipeline (or scene renderer) made with them uses the same
    /// compiled variants, so drawing through it ahead of time (a warm-up) leaves this one's state as it was.
    /// </summary>
    public PipelineShaders Shaders => shaders;

    /// <summary>The textures the pipeline reads (lens dirt, masks, spectra, look-up tables).</summary>
    public TextureLibrary Textures => textures;

    /// <summary>How many shader variants of the post-processing passes have been compiled so far.</summary>
    public int VariantCount => shaders.PostProcessing.Sum(v => v.Count);

    /// <summary>The passes on the HDR scene before bloom (anti-aliasing in time, depth of field, motion blur, exposure).</summary>
    internal ScenePasses ScenePasses => scenePasses;

    /// <summary>Per-pass timing, or null (no GPU synchronisation between passes).</summary>
    public PassTimings? Timings { get; set; }

    /// <summary>
    /// Starts baking the grading table that frame <paramref name="frameIndex"/> needs on a worker thread, so that the
    /// bake runs while the scene and bloom are drawn; <see cref="Render"/> of the same frame waits for it before the
    /// uber pass. Calling this first is optional.
    /// </summary>
    /// <remarks>
    /// A frame that changes the grading (a tween's, or the first of any change) reads a 24³ table, less than half the
    /// work of a 32³ bake, and the full table is baked on the first frame it holds still. A grading evaluated per pixel
    /// needs no bake (<see cref="GradingStage"/>).
    /// </remarks>
    public void Prepare(PostProcessFrame frame, uint frameIndex)
    {
        if (frame.Grading is { } g)
        {
            grading.Prepare(g, frameIndex);
        }
    }

    /// <summary>Draws <paramref name="scene"/> (linear HDR) through the effects of <paramref name="frame"/> into <paramref name="output"/>.</summary>
    /// <remarks><paramref name="deltaTime"/> is the game's frame time, which auto exposure adapts over.</remarks>
    /// <param name="cut">The scene begins a new shot: temporal history is dropped.</param>
    public void Render(RenderTarget scene, PostProcessFrame frame, RenderTarget output, uint frameIndex, float deltaTime = 1f / 60f, bool cut = false)
    {
        EnsurePyramid(scene.Width, scene.Height);
        Prepare(frame, frameIndex);
        scene = scenePasses.Render(scene, frame, frameIndex, deltaTime, cut, Timings);
        Texture2D bloom = default;
        if (frame.Bloom is { } b)
        {
            Timings?.Start();
            RenderBloom(scene, frame, b);
            Timings?.Stop(BloomPassName);
            bloom = composite!.Texture;
        }

        if (frame.Grading is { } g)
        {
            grading.Show(g, frameIndex);
        }

        RenderTarget picture = EdgePasses.Runs(frame) ? edgePasses.Picture(output) : output;
        Timings?.Start();
        RenderUber(scene, frame, bloom, picture, frameIndex);
        Timings?.Stop(UberPassName);
        if (picture != output)
        {
            Timings?.Start();
            edgePasses.Render(picture, output, frame.Antialiasing!.Value, Timings is { Detailed: true } ? Timings : null);
            Timings?.Stop(EdgePasses.PassName(frame));
        }
    }

    /// <summary>True when <paramref name="frame"/> reads the scene's velocity with its depth (motion blur).</summary>
    public static bool NeedsVelocity(PostProcessFrame frame) => ScenePasses.NeedsVelocity(frame);

    /// <summary>True when <paramref name="frame"/> reads the scene's velocity alone (temporal anti-aliasing).</summary>
    public static bool NeedsVelocityAlone(PostProcessFrame frame) => ScenePasses.NeedsVelocityAlone(frame);

    /// <summary>True when <paramref name="frame"/> reads the scene's depth attachment (depth of field).</summary>
    public static bool NeedsDepth(PostProcessFrame frame) => frame.DepthOfField is not null;

    /// <summary>The sub-pixel offset (pixels, x right, y up) the scene of frame <paramref name="frameIndex"/> is drawn with.</summary>
    public Vector2 JitterOf(PostProcessFrame frame, uint frameIndex) => scenePasses.JitterOf(frame, frameIndex);

    /// <summary>A plain full-screen copy of <paramref name="source"/>, the unit the bench measures passes in.</summary>
    public void Copy(RenderTarget source, RenderTarget destination) => FullScreen.Draw(destination, source.Texture, shaders.Copy, null);

    public void Dispose()
    {
        DisposePyramid();
        maskLight?.Dispose();
        nearest.Dispose();
        scenePasses.Dispose();
        edgePasses.Dispose();
        grading.Dispose();
    }

    // The steps of a pass are timed only in a detailed timing (each then pays its own GPU synchronisation).
    private void StartStep()
    {
        if (Timings is { Detailed: true } t)
        {
            t.Start();
        }
    }

    private void StopStep(string name)
    {
        if (Timings is { Detailed: true } t)
        {
            t.Stop(name);
        }
    }

    private void RenderBloom(RenderTarget scene, PostProcessFrame frame, BloomParameters b)
    {
        bool deep = !b.FastMode && Math.Min(levels[2].Width, levels[2].Height) >= 4;
        var spread = new Vector2(1f + (2f * MathF.Max(b.Anamorphic, 0f)), 1f + (2f * MathF.Max(-b.Anamorphic, 0f)));
        float knee = MathF.Max(b.Knee, 1e-5f);
        var curve = new Vector4(b.Threshold, b.Threshold - knee, 2f * knee, 0.25f / knee);
        RenderTarget? exposure = frame.Exposure is null ? null : scenePasses.Exposure;
        StartStep();
        ShaderProgram p = FullScreen.Begin(levels[0], shaders.BloomPrefilter.Get(exposure is null ? 0 : 1));
        if (exposure is not null)
        {
            p.SetTexture("exposureTex", exposure.Texture);
        }

        p.Set("sceneTexel", new Vector2(1f / scene.Width, 1f / scene.Height));
        p.Set("thresholdCurve", curve);
        p.Set("clampValue", b.Clamp);
        nearest.Use(true);
        FullScreen.End(levels[0], scene.Texture);
        nearest.Use(false);
        StopStep("bloom/prefilter");
        for (int i = 1; i < (deep ? 3 : 2); i++)
        {
            RenderTarget source = levels[i - 1];
            RenderTarget target = levels[i];
            StartStep();
            p = FullScreen.Begin(target, shaders.BloomDown.Get(target == levels[2] ? 1 : 0));
            p.Set("texelSize", new Vector2(1f / source.Width, 1f / source.Height));
            p.Set("spread", spread);
            FullScreen.End(target, source.Texture);
            StopStep(BloomDownStepNames[i]);
        }

        Texture2D? dirt = b.Dirt is { } d && b.DirtIntensity > 0f ? textures.Gpu(d) : null;
        Texture2D? mask = MaskInBloom(frame) ? MaskOf(frame.Vignette) : null;
        int key = (frame.Lens is null ? 0 : 1) | (dirt is null ? 0 : 2) | (deep ? 4 : 0) | (mask is null ? 0 : 8);
        BakeLens(dirt is null ? null : b.Dirt, dirt, mask is null ? null : frame.Vignette!.Value.Mask, mask);
        StartStep();
        p = FullScreen.Begin(composite!, shaders.BloomComposite.Get(key));
        p.SetTexture("level16", levels[1].Texture);
        p.Set("scatter", b.Scatter);
        p.Set("bloomTint", b.Tint * b.Gain);
        p.Set("size4", new Vector2(levels[0].Width, levels[0].Height));
        p.Set("size16", new Vector2(levels[1].Width, levels[1].Height));

        if (deep)
        {
            p.SetTexture("level64", levels[2].Texture);
            p.Set("size64", new Vector2(levels[2].Width, levels[2].Height));
        }

        if (frame.Lens is { } lens)
        {
            SetLens(p, lens, scene);
        }

        if (dirt is not null || mask is not null)
        {
            p.SetTexture("lensTex", lensLight!.Texture);
        }

        if (dirt is not null)
        {
            p.Set("dirtIntensity", b.DirtIntensity);
        }

        if (mask is not null)
        {
            p.Set("vignetteOpacity", frame.Vignette!.Value.Opacity);
        }

        FullScreen.End(composite!, levels[0].Texture);
        StopStep("bloom/composite");
    }

    /// <summary>
    /// Bakes what the composite takes from the lens dirt and a smooth mask at the composite's size (one texel a
    /// composite texel), when either of them or the size changes; nothing per frame (intensity and opacity stay
    /// uniforms of the composite).
    /// </summary>
    private void BakeLens(Storyvane.Engine.Rendering.Texture? dirtSource, Texture2D? dirt, Storyvane.Engine.Rendering.Texture? maskSource, Texture2D? mask)
    {
        if (dirt is null && mask is null)
        {
            return;
        }

        if (lensLight is null)
        {
            // Read at the composite's texel centres through a nearest filter: the texel a fetch would give, cheaper.
            lensLight = RenderTarget.Create(composite!.Width, composite.Height, PixelFormat.UncompressedR32G32B32A32);
            Raylib.SetTextureFilter(lensLight.Texture, TextureFilter.Point);
        }
        var source = (dirtSource, dirt?.Id ?? 0u, maskSource, mask?.Id ?? 0u);
        if (source == lensLightSource)
        {
            return;
        }

        ShaderProgram p = FullScreen.Begin(lensLight, shaders.BloomLens.Get((dirt is null ? 0 : 1) | (mask is null ? 0 : 2)));
        if (dirt is { } d)
        {
            p.SetTexture("dirtTex", d);
            p.Set("dirtLod", LodFor(d, lensLight));
        }

        if (mask is { } m)
        {
            p.SetTexture("maskTex", m);
        }

        FullScreen.End(lensLight, dirt ?? mask!.Value);
        lensLightSource = source;
        LensBakeCount++;
    }

    /// <summary>The variant of the uber pass <paramref name="frame"/> needs.</summary>
    public UberFeatures FeaturesOf(PostProcessFrame frame)
    {
        UberFeatures f = UberFeatures.None;
        if (frame.Lens is { } lens)
        {
            f |= UberFeatures.Distortion | (ReadsOutside(lens, aspect) ? UberFeatures.DistortionEdge : UberFeatures.None);
        }

        if (frame.Aberration is { } aberration)
        {
            UpdateAberrationWeights(aberration.SpectralLut, aberration.FastMode ? FastAberrationTaps : FullAberrationTaps);
            f |= UberFeatures.Aberration | (aberration.FastMode ? UberFeatures.AberrationFast : UberFeatures.None)
                | (OneChannelPerTap(aberrationWeights) ? UberFeatures.AberrationChannels : UberFeatures.None);
        }

        if (frame.Bloom is not null)
        {
            f |= UberFeatures.Bloom;
        }

        if (frame.Vignette is { } v)
        {
            if (v.Mode != VignetteMode.Masked)
            {
                f |= UberFeatures.VignetteClassic | (ClassicExponent(v) == 2f ? UberFeatures.VignetteRound : UberFeatures.None);
            }
            else if (MaskOf(v) is not null)
            {
                f |= MaskInBloom(frame) ? UberFeatures.VignetteInBloom : UberFeatures.VignetteMask;
            }
        }

        if (frame.Grading is { } g)
        {
            f |= grading.Features(g);
        }

        if (frame.Exposure is not null && scenePasses.Exposure is not null)
        {
            f |= UberFeatures.Exposure;
        }

        if (EdgePasses.WantsLumaInAlpha(frame))
        {
            f |= UberFeatures.LumaInAlpha;
        }

        if (frame.Grain is { } grain)
        {
            f |= UberFeatures.Grain | (grain.Colored ? UberFeatures.GrainColored : UberFeatures.None)
                | (grain.Size > 1.25f ? UberFeatures.GrainSmooth : UberFeatures.None);
        }

        return f;
    }

    private void RenderUber(RenderTarget scene, PostProcessFrame frame, Texture2D bloom, RenderTarget output, uint frameIndex)
    {
        UberFeatures f = FeaturesOf(frame);
        Texture2D maskLightTexture = (f & UberFeatures.VignetteMask) != 0 ? MaskLightFor(frame.Vignette!.Value.Mask!, output) : default;
        ShaderProgram p = FullScreen.Begin(output, shaders.Uber.Get((int)f));
        if (frame.Lens is { } lens)
        {
            SetLens(p, lens, scene);
            if ((f & UberFeatures.DistortionEdge) != 0)
            {
                p.Set("distortionEdge", new Vector2(scene.Width, scene.Height));
            }
        }

        if (frame.Aberration is { } ab)
        {
            int taps = ab.FastMode ? FastAberrationTaps : FullAberrationTaps;
            UpdateAberrationWeights(ab.SpectralLut, taps);
            var size = new Vector2(scene.Width, scene.Height);
            p.Set("aberrationStep", size * (-ab.Amount / taps));
            p.Set("aberrationClamp", new Vector4(0.5f / size.X, 0.5f / size.Y, 1f - (0.5f / size.X), 1f - (0.5f / size.Y)));
            p.Set("sceneSize", size);
            p.Set("aberrationWeights", aberrationWeights);
        }

        if (frame.Bloom is not null)
        {
            p.SetTexture("bloomTex", bloom);
        }

        if ((f & UberFeatures.Exposure) != 0)
        {
            p.SetTexture("exposureTex", scenePasses.Exposure!.Texture);
        }

        if (frame.Vignette is { } v && (f & (UberFeatures.VignetteClassic | UberFeatures.VignetteMask | UberFeatures.VignetteInBloom)) != 0)
        {
            SetVignette(p, v, f, maskLightTexture, output);
        }

        if (frame.Grading is not null)
        {
            grading.Set(p);
        }

        uint h = Hash(frameIndex);
        if (frame.Grain is { } grain)
        {
            float peak = grain.Size > 1.25f ? 0.7f : 0.5f; // the largest |noise| of the blended or the plain cells
            p.Set("grainParams", new Vector4(grain.Intensity * GrainWidth, 1f / MathF.Max(grain.Size, 0.3f), grain.LuminanceContribution, 1f / peak));
            p.SetUnsigned("grainSeed", h);
        }

        p.Set("ditherOffset", (float)((h >> 16) & 0x3f) * 7.37f);
        // Without distortion or aberration each pixel reads its own scene texel: through the nearest-texel sampler
        // at the pixel's coordinate, which gives what a fetch gives for less.
        nearest.Use((f & (UberFeatures.Distortion | UberFeatures.Aberration)) == 0);
        FullScreen.End(output, scene.Texture);
        nearest.Use(false);
    }

    /// <summary>
    /// True when the distortion maps some point of the picture's border beyond the scene (a pincushion, a scale
    /// under 1, an off-centre lens): then the uber pass blacks out what lies outside instead of smearing the border.
    /// </summary>
    private static bool ReadsOutside(LensParameters lens, float aspect)
    {
        const int steps = 16;
        for (int i = 0; i <= steps; i++)
        {
            float t = (float)i / steps;
            foreach (Vector2 border in (ReadOnlySpan<Vector2>)[new(t, 0f), new(t, 1f), new(0f, t), new(1f, t)])
            {
                Vector2 d = border - lens.Center;
                float r2 = (d.X * d.X * aspect * aspect) + (d.Y * d.Y);
                Vector2 uv = lens.Center + (d * (new Vector2(lens.InverseScale) + (lens.Amount * lens.InverseScale * r2)));
                if (uv.X < -1e-4f || uv.Y < -1e-4f || uv.X > 1.0001f || uv.Y > 1.0001f)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static void SetLens(ShaderProgram p, LensParameters lens, RenderTarget scene)
    {
        float aspect = (float)scene.Width / scene.Height;
        p.Set("distortionCenterScale", new Vector4(lens.Center, lens.InverseScale, aspect * aspect));
        p.Set("distortionAmount", lens.Amount * lens.InverseScale);
    }

    /// <summary>The classic vignette's superellipse exponent: 2 (round) at roundness 1 up to 8 (square) at 0.</summary>
    private static float ClassicExponent(VignetteParameters v) => 2f + (6f * (1f - v.Roundness));

    /// <summary>
    /// True when the frame's masked vignette is taken with the bloom at quarter resolution: bloom runs and the mask is
    /// smooth enough there (<see cref="MaskResolution"/>, decided once per mask and picture size).
    /// </summary>
    private bool MaskInBloom(PostProcessFrame frame)
    {
        if (frame is not { Bloom: not null, Vignette: { Mode: VignetteMode.Masked, Mask: { } m } } || width == 0)
        {
            return false;
        }

        var key = (m, width, height);
        if (!smoothMasks.TryGetValue(key, out bool smooth))
        {
            smooth = textures.Cpu(m) is { } image && MaskResolution.FitsQuarterResolution(image, width, height);
            smoothMasks[key] = smooth;
        }

        return smooth;
    }

    private Texture2D? MaskOf(VignetteParameters? v) => v is { Mode: VignetteMode.Masked, Mask: { } m } ? textures.Gpu(m) : null;

    /// <summary>
    /// The mip level of <paramref name="texture"/> stretched over <paramref name="target"/> whose texels are the
    /// target's pixels: the level a full-screen read needs, set once instead of derived per pixel.
    /// </summary>
    private static float LodFor(Texture2D texture, RenderTarget target) =>
        MathF.Max(0f, MathF.Log2(MathF.Max((float)texture.Width / target.Width, (float)texture.Height / target.Height)));

    /// <summary>
    /// The light factor of <paramref name="mask"/> stretched over <paramref name="output"/>, one texel per output
    /// pixel: baked when the mask or the size changes, never per frame (the opacity stays a uniform of the uber pass).
    /// </summary>
    private Texture2D MaskLightFor(Storyvane.Engine.Rendering.Texture mask, RenderTarget output)
    {
        if (maskLight is null || maskLight.Width != output.Width || maskLight.Height != output.Height)
        {
            maskLight?.Dispose();
            maskLight = RenderTarget.Create(output.Width, output.Height, PixelFormat.UncompressedR32);
            Raylib.SetTextureFilter(maskLight.Texture, TextureFilter.Point); // read at pixel centres: the texel itself
            maskLightSource = default;
        }

        Texture2D texture = textures.Gpu(mask)!.Value;
        if (maskLightSource != (mask, texture.Id))
        {
            ShaderProgram p = FullScreen.Begin(maskLight, shaders.MaskLight.Get(0));
            p.Set("maskLod", LodFor(texture, output));
            FullScreen.End(maskLight, texture);
            maskLightSource = (mask, texture.Id);
            MaskBakeCount++;
        }

        return maskLight.Texture;
    }

    private void SetVignette(ShaderProgram p, VignetteParameters v, UberFeatures f, Texture2D light, RenderTarget output)
    {
        float aspect = (float)output.Width / output.Height;
        p.Set("vignetteColor", v.Color);
        if ((f & UberFeatures.VignetteMask) != 0)
        {
            p.SetTexture("maskTex", light);
            p.Set("vignetteOpacity", v.Opacity);
        }

        if ((f & UberFeatures.VignetteClassic) == 0)
        {
            return;
        }

        // Classic: distance from the centre in a superellipse metric (exponent 2 round .. 8 square); darkening
        // starts at (1 - 0.85 intensity) times the farthest corner's distance and is complete one smoothness later.
        float exponent = ClassicExponent(v);
        float xScale = v.Rounded ? aspect : 1f;
        float farthest = 0f;
        foreach (Vector2 corner in (ReadOnlySpan<Vector2>)[Vector2.Zero, new Vector2(1, 0), new Vector2(0, 1), Vector2.One])
        {
            Vector2 d = Vector2.Abs(corner - v.Center) * new Vector2(xScale, 1f);
            farthest = MathF.Max(farthest, MathF.Pow(MathF.Pow(d.X, exponent) + MathF.Pow(d.Y, exponent), 1f / exponent));
        }

        float start = (1f - (0.85f * v.Intensity)) * farthest;
        p.Set("vignetteCenter", v.Center);
        p.Set("vignetteShape", new Vector4(start, 1f / MathF.Max(v.Smoothness * farthest, 1e-3f), exponent, xScale));
    }

    /// <summary>
    /// The spectral weight of each tap: the spectrum sampled at the middle of the tap's share of its width, each
    /// channel normalised to sum to one over the taps (so flat areas keep their colour).
    /// </summary>
    private void UpdateAberrationWeights(Storyvane.Engine.Rendering.Texture? spectral, int taps)
    {
        CpuImage? image = spectral is null ? null : textures.Cpu(spectral);
        bool builtIn = image is null;
        if (taps == weightsTaps && spectral == weightsFor && builtIn == weightsBuiltIn)
        {
            return;
        }

        weightsTaps = taps;
        weightsFor = spectral;
        weightsBuiltIn = builtIn;
        var w = new Vector3[taps];
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < taps; i++)
        {
            float t = (i + 0.5f) / taps;
            w[i] = image is null ? SampleSpectrum(BuiltInSpectrum, t) : SampleSpectrum(image, t);
            sum += w[i];
        }

        for (int i = 0; i < taps; i++)
        {
            w[i] = new Vector3(
                sum.X > 1e-6f ? w[i].X / sum.X : 1f / taps,
                sum.Y > 1e-6f ? w[i].Y / sum.Y : 1f / taps,
                sum.Z > 1e-6f ? w[i].Z / sum.Z : 1f / taps);
        }

        aberrationWeights = w;
    }

    /// <summary>True when three taps give red, green and blue alone (weights normalised per channel are then 1 there).</summary>
    private static bool OneChannelPerTap(Vector3[] w) =>
        w.Length == 3 && w[0].Y == 0f && w[0].Z == 0f && w[1].X == 0f && w[1].Z == 0f && w[2].X == 0f && w[2].Y == 0f;

    private static Vector3 SampleSpectrum(Vector3[] colors, float t)
    {
        float x = (t * colors.Length) - 0.5f;
        int i = Math.Clamp((int)MathF.Floor(x), 0, colors.Length - 1);
        int j = Math.Min(i + 1, colors.Length - 1);
        return Vector3.Lerp(colors[i], colors[j], Math.Clamp(x - i, 0f, 1f));
    }

    private static Vector3 SampleSpectrum(CpuImage image, float t)
    {
        var colors = new Vector3[image.Width];
        for (int x = 0; x < image.Width; x++)
        {
            int p = x * 4;
            colors[x] = ColorMath.SrgbToLinear(new Vector3(image.Rgba[p], image.Rgba[p + 1], image.Rgba[p + 2]) / 255f);
        }

        return SampleSpectrum(colors, t);
    }



    private void EnsurePyramid(int w, int h)
    {
        if (w == width && h == height)
        {
            return;
        }

        DisposePyramid();
        width = w;
        height = h;
        aspect = (float)w / h;
        // 1/4, 1/16 and 1/64 of the picture; on small pictures the last step halves instead, so that the coarsest
        // level keeps at least 4 texels each way where it can.
        int lw = w, lh = h;
        for (int i = 0; i < 3; i++)
        {
            int factor = i == 2 && Math.Min(lw, lh) < 16 ? 2 : 4;
            lw = Math.Max(1, lw / factor);
            lh = Math.Max(1, lh / factor);
            levels.Add(RenderTarget.Create(lw, lh, PixelFormat.UncompressedR32G32B32A32));
        }

        composite = RenderTarget.Create(levels[0].Width, levels[0].Height, PixelFormat.UncompressedR32G32B32A32);
    }

    private void DisposePyramid()
    {
        foreach (RenderTarget t in levels)
        {
            t.Dispose();
        }

        levels.Clear();
        composite?.Dispose();
        composite = null;
        lensLight?.Dispose();
        lensLight = null;
        lensLightSource = default;
    }

    private static uint Hash(uint v)
    {
        v ^= v >> 16;
        v *= 0x7feb352d;
        v ^= v >> 15;
        v *= 0x846ca68b;
        return v ^ (v >> 16);
    }
}
