using Storyvane.Engine.Scene;

namespace Storyvane.PostProcessing;

/// <summary>
/// A global post-processing volume: its profile's switched-on settings are blended into every camera layer whose
/// volume layer mask holds the object's render layer, by <see cref="Weight"/>.
/// </summary>
/// <remarks>
/// The volume joins its engine's <see cref="PostProcessRegistry"/> when created and leaves it when destroyed; its
/// own profile copy's settings are then no longer alive. Writes to <see cref="Profile"/> never reach
/// <see cref="SharedProfile"/> or any other volume.
/// </remarks>
public sealed class PostProcessVolume : Component
{
    private PostProcessProfile? profile;
    private PostProcessRegistry? registry;
    private bool destroyed;

    /// <summary>Blend weight; 0 or less (or not a number) leaves the volume out, above 1 counts as 1. Default 1.</summary>
    public float Weight { get; set; } = 1f;

    /// <summary>Blend order: volumes of higher priority are blended later, over lower ones. Default 0.</summary>
    public int Priority { get; set; }

    /// <summary>
    /// The profile the volume starts from. Blended directly while <see cref="Profile"/> has not been asked for;
    /// changing it after that leaves the volume's own copy in use.
    /// </summary>
    public PostProcessProfile? SharedProfile { get; set; }

    /// <summary>
    /// The volume's own profile: made on the first ask as a deep copy of <see cref="SharedProfile"/> (or a new empty
    /// profile when there is none) and kept; later asks return the same copy.
    /// </summary>
    /// <remarks>On a destroyed volume the copy is made with its settings already not alive.</remarks>
    public PostProcessProfile Profile
    {
        get
        {
            if (profile is null)
            {
                profile = SharedProfile?.Clone() ?? new PostProcessProfile();
                if (destroyed)
                {
                    profile.Retire();
                }
            }

            return profile;
        }
    }

    /// <summary>True once <see cref="Profile"/> has made the volume's own copy.</summary>
    public bool HasInstantiatedProfile => profile is not null;

    /// <summary>The profile blending reads: the own copy when made, else the shared profile.</summary>
    internal PostProcessProfile? ProfileToBlend => profile ?? SharedProfile;

    /// <summary>Registration number within the registry, the tie-break between equal priorities.</summary>
    internal long Sequence { get; set; }

    protected override void OnCreate()
    {
        registry = PostProcessRegistry.For(Engine);
        registry.Register(this);
    }

    protected override void OnDestroy()
    {
        registry?.Unregister(this);
        registry = null;
        destroyed = true;
        profile?.Retire();
    }
}
