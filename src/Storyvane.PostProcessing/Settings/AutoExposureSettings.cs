using System.Numerics;

namespace Storyvane.PostProcessing;

/// <summary>Auto exposure: the picture's exposure follows its average luminance, like an eye adapting.</summary>
public sealed class AutoExposureSettings : PostProcessEffectSettings
{
    public AutoExposureSettings()
        : base(PostProcessEffectKind.AutoExposure)
    {
        Filtering = Add(new Vector2Parameter(new Vector2(50f, 95f)));
        MinLuminance = Add(new FloatParameter(0f, -9f, 9f));
        MaxLuminance = Add(new FloatParameter(0f, -9f, 9f));
        KeyValue = Add(new FloatParameter(1f, 0f));
        EyeAdaptation = Add(new EnumParameter<EyeAdaptation>(PostProcessing.EyeAdaptation.Progressive));
        SpeedUp = Add(new FloatParameter(2f, 0f));
        SpeedDown = Add(new FloatParameter(1f, 0f));
    }

    /// <summary>Lower and upper percentages (1 to 99, X at most Y) of the luminance histogram that are averaged.</summary>
    public Vector2Parameter Filtering { get; }

    /// <summary>Lowest average luminance adapted to, in EV, -9 to 9.</summary>
    public FloatParameter MinLuminance { get; }

    /// <summary>Highest average luminance adapted to, in EV, -9 to 9 (at least <see cref="MinLuminance"/>).</summary>
    public FloatParameter MaxLuminance { get; }

    /// <summary>Exposure compensation (the mid-grey key), 0 and up.</summary>
    public FloatParameter KeyValue { get; }

    /// <summary>Progressive or fixed adaptation.</summary>
    public EnumParameter<EyeAdaptation> EyeAdaptation { get; }

    /// <summary>Adaptation speed from dark to light, 0 and up.</summary>
    public FloatParameter SpeedUp { get; }

    /// <summary>Adaptation speed from light to dark, 0 and up.</summary>
    public FloatParameter SpeedDown { get; }
}
