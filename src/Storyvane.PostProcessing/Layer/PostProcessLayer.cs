using Storyvane.Engine.Scene;

namespace Storyvane.PostProcessing;

/// <summary>
/// The camera post-process layer, normally on the camera's object: which volumes the camera uses, its
/// anti-aliasing, and the blended settings the renderer draws with.
/// </summary>
/// <remarks>
/// <para>
/// <see cref="FinalSettings"/> is recomputed by <see cref="UpdateBlend"/>, which the engine's
/// <see cref="PostProcessRegistry"/> calls once at the end of every frame, after the tweens have stepped.
/// </para>
/// <para>
/// Blend rule: start from the stack defaults. Then, for each registered volume in ascending priority and then
/// registration order, that is enabled, on an object active in the hierarchy whose render layer is in
/// <see cref="VolumeLayer"/>, and whose weight w (clamped to 0..1) is above 0: for each switched-on settings of its
/// profile, for each parameter with its override flag on, interpolable values become final + (v - final) * w and
/// flags, enumerations and textures become v. Values are not sanitised (not-a-number and infinities pass through).
/// </para>
/// <para>At most one layer sits on an object: adding a second returns the first.</para>
/// </remarks>
[DisallowMultipleComponent]
public sealed class PostProcessLayer : Component
{
    private PostProcessRegistry? registry;

    /// <summary>Shaders and look-up data for the renderer; the layer's own default set until <see cref="Init"/> gives another.</summary>
    public PostProcessResources Resources { get; private set; } = PostProcessResources.CreateDefault();

    /// <summary>The point volumes are found from (normally the camera's transform). Volumes are global, so blending does not depend on it.</summary>
    public Transform? VolumeTrigger { get; set; }

    /// <summary>Render layers whose volumes are blended. Default: none (no volume affects the camera).</summary>
    public LayerMask VolumeLayer { get; set; } = LayerMask.None;

    /// <summary>Anti-aliasing method; any number may be stored, unnamed numbers mean none. Default none.</summary>
    public AntialiasingMode Antialiasing { get; set; } = AntialiasingMode.None;

    public FastApproximateAntialiasing FastApproximateAntialiasing { get; } = new();

    public SubpixelMorphologicalAntialiasing SubpixelMorphologicalAntialiasing { get; } = new();

    public TemporalAntialiasing TemporalAntialiasing { get; } = new();

    /// <summary>This frame's blended values (stack defaults, none active, before the first blend).</summary>
    public BlendedSettings FinalSettings { get; } = new();

    /// <summary>Readies the layer; <paramref name="resources"/> null leaves the layer's current resources.</summary>
    public void Init(PostProcessResources? resources)
    {
        if (resources is not null)
        {
            Resources = resources;
        }
    }

    /// <summary>Recomputes <see cref="FinalSettings"/> from the registered volumes. Allocates nothing.</summary>
    public void UpdateBlend()
    {
        BlendedSettings final = FinalSettings;
        final.Reset();
        if (registry is null)
        {
            return;
        }

        LayerMask mask = VolumeLayer;
        List<PostProcessVolume> volumes = registry.SortedVolumes();
        for (int i = 0; i < volumes.Count; i++)
        {
            PostProcessVolume volume = volumes[i];
            float weight = volume.Weight;
            if (!(weight > 0f) || !volume.Enabled || !volume.IsAlive)
            {
                continue;
            }

            GameObject owner = volume.GameObject;
            if (!mask.Contains(owner.Layer) || !owner.ActiveInHierarchy)
            {
                continue;
            }

            PostProcessProfile? profile = volume.ProfileToBlend;
            if (profile is null)
            {
                continue;
            }

            if (weight > 1f)
            {
                weight = 1f;
            }

            List<PostProcessEffectSettings> settings = profile.SettingsList;
            for (int s = 0; s < settings.Count; s++)
            {
                PostProcessEffectSettings item = settings[s];
                if (item.Enabled.Value)
                {
                    final.Blend(item, weight);
                }
            }
        }
    }

    protected override void OnCreate()
    {
        registry = PostProcessRegistry.For(Engine);
        registry.Register(this);
    }

    protected override void OnDestroy()
    {
        registry?.Unregister(this);
        registry = null;
    }
}
