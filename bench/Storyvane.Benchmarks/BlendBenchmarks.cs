using BenchmarkDotNet.Attributes;
using Storyvane.Engine;
using Storyvane.Engine.Scene;
using Storyvane.Engine.Timing;
using Storyvane.PostProcessing;

namespace Storyvane.Benchmarks;

/// <summary>
/// One camera layer's blend over N global volumes, each with bloom, colour grading and vignette settings whose every
/// override is on (about 50 parameters a volume), at weight 0.5, in mixed priorities.
/// </summary>
[MemoryDiagnoser]
public class BlendBenchmarks
{
    private PostProcessLayer layer = null!;

    [Params(1, 4, 16, 64)]
    public int VolumeCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var engine = new GameEngine(new ManualClock());
        layer = engine.Scene.CreateObject("Camera").AddComponent<PostProcessLayer>();
        layer.VolumeLayer = LayerMask.FromLayer(5);
        for (int i = 0; i < VolumeCount; i++)
        {
            GameObject owner = engine.Scene.CreateObject($"Volume {i}");
            owner.Layer = 5;
            var volume = owner.AddComponent<PostProcessVolume>();
            volume.Weight = 0.5f;
            volume.Priority = i % 3;
            volume.Profile.AddSettings<BloomSettings>().SetAllOverridesTo(true);
            volume.Profile.AddSettings<ColorGradingSettings>().SetAllOverridesTo(true);
            volume.Profile.AddSettings<VignetteSettings>().SetAllOverridesTo(true);
            volume.Profile.GetSetting<BloomSettings>()!.Intensity.Value = i;
        }

        layer.UpdateBlend();
    }

    [Benchmark]
    public float UpdateBlend()
    {
        layer.UpdateBlend();
        return layer.FinalSettings.Bloom.Intensity.Value;
    }
}
