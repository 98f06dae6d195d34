namespace Storyvane.PostProcessing;

/// <summary>A settings parameter holding a value of type <typeparamref name="T"/>.</summary>
/// <remarks>
/// The value given to the constructor is the parameter's default: the stack starts every blend from it.
/// </remarks>
public abstract class ParameterOverride<T> : ParameterOverride
{
    private protected ParameterOverride(T value)
    {
        DefaultValue = value;
        Value = value;
    }

    /// <summary>The current value, stored as given.</summary>
    public T Value { get; set; }

    /// <summary>The value the parameter was constructed with (the stack default).</summary>
    public T DefaultValue { get; }

    /// <summary>Sets <see cref="Value"/> and switches <see cref="ParameterOverride.OverrideState"/> on.</summary>
    public void Override(T value)
    {
        OverrideState = true;
        Value = value;
    }

    public override string ToString() => $"{Value}{(OverrideState ? " (override)" : string.Empty)}";

    /// <summary>
    /// The blended value between <paramref name="from"/> (what the stack holds) and <paramref name="to"/> (the
    /// volume's value) at <paramref name="weight"/>, which is above 0 and at most 1. Non-interpolable kinds return
    /// <paramref name="to"/>.
    /// </summary>
    protected virtual T Interpolate(T from, T to, float weight) => to;

    internal sealed override void BlendFrom(ParameterOverride source, float weight) =>
        Value = Interpolate(Value, ((ParameterOverride<T>)source).Value, weight);

    internal sealed override void CopyFrom(ParameterOverride source)
    {
        var typed = (ParameterOverride<T>)source;
        Value = typed.Value;
        OverrideState = typed.OverrideState;
    }

    internal sealed override void ResetToDefault()
    {
        Value = DefaultValue;
        OverrideState = false;
    }
}
