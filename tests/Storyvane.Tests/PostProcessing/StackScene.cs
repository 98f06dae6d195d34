using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.PostProcessing;

/// <summary>A headless engine with a camera layer, and helpers to place volumes on render layers.</summary>
internal sealed class StackScene
{
    public const int EffectLayer = 5;

    public StackScene(LayerMask? volumeLayer = null)
    {
        Camera = Fixture.Engine.Scene.CreateObject("Camera").AddComponent<PostProcessLayer>();
        Camera.VolumeLayer = volumeLayer ?? LayerMask.FromLayer(EffectLayer);
    }

    public EngineFixture Fixture { get; } = new();

    public PostProcessLayer Camera { get; }

    public BlendedSettings Final => Camera.FinalSettings;

    /// <summary>A volume on its own object on <paramref name="layer"/>, with a bloom setting overriding intensity and colour.</summary>
    public PostProcessVolume AddVolume(float weight, int layer = EffectLayer, int priority = 0, PostProcessProfile? shared = null)
    {
        GameObject owner = Fixture.Engine.Scene.CreateObject("Volume");
        owner.Layer = layer;
        var volume = owner.AddComponent<PostProcessVolume>();
        volume.Weight = weight;
        volume.Priority = priority;
        volume.SharedProfile = shared;
        return volume;
    }

    /// <summary>A volume whose own profile has bloom with every override on and the given intensity.</summary>
    public PostProcessVolume AddBloomVolume(float weight, float intensity, int layer = EffectLayer, int priority = 0)
    {
        PostProcessVolume volume = AddVolume(weight, layer, priority);
        BloomSettings bloom = volume.Profile.AddSettings<BloomSettings>();
        bloom.SetAllOverridesTo(true);
        bloom.Intensity.Value = intensity;
        return volume;
    }

    public void Blend() => Camera.UpdateBlend();
}
