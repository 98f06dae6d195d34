namespace Storyvane.PostProcessing;

/// <summary>
/// One value of a post-processing effect's settings, with its override flag.
/// </summary>
/// <remarks>
/// A volume's settings only take part in blending for the parameters whose <see cref="OverrideState"/> is on;
/// the others leave the value that the stack holds so far (its default, or what lower-priority volumes made of it).
/// The value itself is stored as given: it is never clamped or sanitised here (see the documented ranges).
/// </remarks>
public abstract class ParameterOverride
{
    private protected ParameterOverride()
    {
    }

    /// <summary>Whether this parameter takes part in blending; off on new settings.</summary>
    public bool OverrideState { get; set; }

    /// <summary>
    /// True when blending moves the value gradually by the volume weight (numbers, colours, vectors); false when the
    /// volume's value is taken as it is at any weight above 0 (flags, enumerations, textures).
    /// </summary>
    public abstract bool IsInterpolable { get; }

    /// <summary>Moves this value towards <paramref name="source"/>'s value by <paramref name="weight"/> (0 to 1, above 0).</summary>
    internal abstract void BlendFrom(ParameterOverride source, float weight);

    /// <summary>Copies the value and the override flag of <paramref name="source"/>, a parameter of the same kind.</summary>
    internal abstract void CopyFrom(ParameterOverride source);

    /// <summary>Puts back the value the parameter was constructed with and switches the override flag off.</summary>
    internal abstract void ResetToDefault();
}
