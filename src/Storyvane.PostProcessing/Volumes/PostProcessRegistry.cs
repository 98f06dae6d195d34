using Storyvane.Engine;

namespace Storyvane.PostProcessing;

/// <summary>
/// The post-processing volumes and camera layers of one engine, kept in <see cref="GameEngine.Services"/>.
/// </summary>
/// <remarks>
/// Made on first use by <see cref="For"/>, which also adds one late-frame hook to the engine: at the end of every
/// frame (after components, tweens and continuations have run) every live, enabled camera layer recomputes its
/// <see cref="PostProcessLayer.FinalSettings"/>. The volumes are kept in blend order: ascending priority, then
/// registration order; the order is restored by an insertion sort, linear when priorities did not change.
/// </remarks>
public sealed class PostProcessRegistry
{
    private readonly List<PostProcessVolume> volumes = [];
    private readonly List<PostProcessLayer> layers = [];
    private long nextSequence;

    private PostProcessRegistry(GameEngine engine)
    {
        engine.AddLateFrameHook(BlendAllLayers);
    }

    /// <summary>Registered volumes, in blend order as of the last blend.</summary>
    public IReadOnlyList<PostProcessVolume> Volumes => volumes;

    /// <summary>Registered camera layers, in registration order.</summary>
    public IReadOnlyList<PostProcessLayer> Layers => layers;

    /// <summary>The engine's registry, made (and its late-frame hook added) on the first call.</summary>
    public static PostProcessRegistry For(GameEngine engine) =>
        engine.Services.Get<PostProcessRegistry>() ?? Create(engine);

    /// <summary>Recomputes the blend of every live, enabled camera layer. The engine calls this once per frame.</summary>
    public void BlendAllLayers()
    {
        for (int i = 0; i < layers.Count; i++)
        {
            PostProcessLayer layer = layers[i];
            if (layer.IsAlive && layer.Enabled)
            {
                layer.UpdateBlend();
            }
        }
    }

    /// <summary>The volumes in blend order: ascending priority, then registration order.</summary>
    internal List<PostProcessVolume> SortedVolumes()
    {
        for (int i = 1; i < volumes.Count; i++)
        {
            PostProcessVolume moving = volumes[i];
            int j = i - 1;
            while (j >= 0 && BlendsAfter(volumes[j], moving))
            {
                volumes[j + 1] = volumes[j];
                j--;
            }

            volumes[j + 1] = moving;
        }

        return volumes;
    }

    internal void Register(PostProcessVolume volume)
    {
        volume.Sequence = nextSequence++;
        volumes.Add(volume);
    }

    internal void Unregister(PostProcessVolume volume) => volumes.Remove(volume);

    internal void Register(PostProcessLayer layer) => layers.Add(layer);

    internal void Unregister(PostProcessLayer layer) => layers.Remove(layer);

    private static bool BlendsAfter(PostProcessVolume a, PostProcessVolume b) =>
        a.Priority > b.Priority || (a.Priority == b.Priority && a.Sequence > b.Sequence);

    private static PostProcessRegistry Create(GameEngine engine)
    {
        var registry = new PostProcessRegistry(engine);
        engine.Services.Set(registry);
        return registry;
    }
}
