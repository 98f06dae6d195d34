using Storyvane.Engine.Scene;

namespace Storyvane.PostProcessing;

/// <summary>
/// The settings of one post-processing effect kind: an on/off switch and a fixed list of parameters.
/// </summary>
/// <remarks>
/// New settings are switched on, have every override flag off and hold the stack defaults. The parameter list is
/// built once in the constructor, in declaration order, and never changes. Settings stay alive until they are
/// removed from their profile or the volume owning their profile is destroyed.
/// </remarks>
public abstract class PostProcessEffectSettings : ILiveObject
{
    private readonly List<ParameterOverride> parameters = [];
    private bool removed;

    private protected PostProcessEffectSettings(PostProcessEffectKind kind)
    {
        Kind = kind;
        Parameters = parameters.AsReadOnly();
    }

    /// <summary>The kind of effect these settings drive.</summary>
    public PostProcessEffectKind Kind { get; }

    /// <summary>The on/off switch: switched-off settings take no part in blending.</summary>
    public BoolParameter Enabled { get; } = new(true);

    /// <summary>Every parameter except <see cref="Enabled"/>, in declaration order.</summary>
    public IReadOnlyList<ParameterOverride> Parameters { get; }

    public bool IsAlive => !removed;

    internal List<ParameterOverride> ParameterList => parameters;

    /// <summary>Sets the override flag of every parameter; <see cref="Enabled"/>'s flag too unless <paramref name="excludeEnabled"/>.</summary>
    public void SetAllOverridesTo(bool state, bool excludeEnabled = true)
    {
        if (!excludeEnabled)
        {
            Enabled.OverrideState = state;
        }

        foreach (ParameterOverride parameter in parameters)
        {
            parameter.OverrideState = state;
        }
    }

    /// <summary>A deep copy: new parameters with the same values and flags, alive, in no profile.</summary>
    public PostProcessEffectSettings Clone()
    {
        PostProcessEffectSettings copy = Create(Kind);
        copy.CopyFrom(this);
        return copy;
    }

    /// <summary>New settings of <paramref name="kind"/>, switched on, with the stack defaults.</summary>
    public static PostProcessEffectSettings Create(PostProcessEffectKind kind) => kind switch
    {
        PostProcessEffectKind.Bloom => new BloomSettings(),
        PostProcessEffectKind.AutoExposure => new AutoExposureSettings(),
        PostProcessEffectKind.ChromaticAberration => new ChromaticAberrationSettings(),
        PostProcessEffectKind.ColorGrading => new ColorGradingSettings(),
        PostProcessEffectKind.DepthOfField => new DepthOfFieldSettings(),
        PostProcessEffectKind.Grain => new GrainSettings(),
        PostProcessEffectKind.LensDistortion => new LensDistortionSettings(),
        PostProcessEffectKind.MotionBlur => new MotionBlurSettings(),
        PostProcessEffectKind.Vignette => new VignetteSettings(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown post-processing settings kind."),
    };

    /// <summary>Appends a parameter to <see cref="Parameters"/>; called by the constructors only.</summary>
    private protected T Add<T>(T parameter)
        where T : ParameterOverride
    {
        parameters.Add(parameter);
        return parameter;
    }

    internal void CopyFrom(PostProcessEffectSettings source)
    {
        Enabled.CopyFrom(source.Enabled);
        List<ParameterOverride> from = source.parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            parameters[i].CopyFrom(from[i]);
        }
    }

    /// <summary>Every parameter back to its default with its flag off; the switch off (nothing drives the kind yet).</summary>
    internal void ResetForBlend()
    {
        Enabled.Value = false;
        Enabled.OverrideState = false;
        for (int i = 0; i < parameters.Count; i++)
        {
            parameters[i].ResetToDefault();
        }
    }

    /// <summary>
    /// Blends the overridden parameters of <paramref name="source"/> (same kind, switched on) into these by
    /// <paramref name="weight"/> (above 0, at most 1); the blended parameters get their flag on.
    /// </summary>
    internal void BlendFrom(PostProcessEffectSettings source, float weight)
    {
        Enabled.Value = true;
        List<ParameterOverride> from = source.parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            ParameterOverride incoming = from[i];
            if (incoming.OverrideState)
            {
                ParameterOverride target = parameters[i];
                target.BlendFrom(incoming, weight);
                target.OverrideState = true;
            }
        }
    }

    internal void MarkRemoved() => removed = true;
}
