using BenchmarkDotNet.Attributes;
using Storyvane.Engine;
using Storyvane.Engine.Scene;
using Storyvane.Engine.Timing;
using Storyvane.PostProcessing;
using Storyvane.Story.Tweening;

namespace Storyvane.Benchmarks;

/// <summary>
/// One frame-loop tick of a scene with 100 running float tweens (writing bloom values of the volumes) and a camera
/// layer blending 16 volumes (bloom, colour grading and vignette, every override on).
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private const int TweenCount = 100;

    private GameEngine engine = null!;
    private PostProcessLayer layer = null!;

    [Params(16)]
    public int VolumeCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new GameEngine(new ManualClock(1.0 / 60.0));
        layer = engine.Scene.CreateObject("Camera").AddComponent<PostProcessLayer>();
        layer.VolumeLayer = LayerMask.FromLayer(5);
        var settings = new List<BloomSettings>();
        for (int i = 0; i < VolumeCount; i++)
        {
            GameObject owner = engine.Scene.CreateObject($"Volume {i}");
            owner.Layer = 5;
            var volume = owner.AddComponent<PostProcessVolume>();
            volume.Weight = 0.5f;
            BloomSettings bloom = volume.Profile.AddSettings<BloomSettings>();
            bloom.SetAllOverridesTo(true);
            volume.Profile.AddSettings<ColorGradingSettings>().SetAllOverridesTo(true);
            volume.Profile.AddSettings<VignetteSettings>().SetAllOverridesTo(true);
            settings.Add(bloom);
        }

        for (int i = 0; i < TweenCount; i++)
        {
            BloomSettings target = settings[i % settings.Count];
            FloatParameter parameter = (i / settings.Count % 3) switch
            {
                0 => target.Intensity,
                1 => target.Threshold,
                _ => target.DirtIntensity,
            };

            // Long enough that every tween keeps running for the whole benchmark.
            new ValueTweener().RunAsync(new FloatTweenSpec(0f, 1f, 1e9f, v => parameter.Value = v), default, target);
        }

        engine.Tick(3);
    }

    [Benchmark]
    public float Tick()
    {
        engine.Tick();
        return layer.FinalSettings.Bloom.Intensity.Value;
    }
}
