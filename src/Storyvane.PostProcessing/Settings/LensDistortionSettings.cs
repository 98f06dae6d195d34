namespace Storyvane.PostProcessing;

/// <summary>Lens distortion: barrel (positive) or pincushion (negative) distortion of the picture.</summary>
public sealed class LensDistortionSettings : PostProcessEffectSettings
{
    public LensDistortionSettings()
        : base(PostProcessEffectKind.LensDistortion)
    {
        Intensity = Add(new FloatParameter(0f, -100f, 100f));
        IntensityX = Add(new FloatParameter(1f, 0f, 1f));
        IntensityY = Add(new FloatParameter(1f, 0f, 1f));
        CenterX = Add(new FloatParameter(0f, -1f, 1f));
        CenterY = Add(new FloatParameter(0f, -1f, 1f));
        Scale = Add(new FloatParameter(1f, 0.01f, 5f));
    }

    /// <summary>Total distortion, -100 to 100.</summary>
    public FloatParameter Intensity { get; }

    /// <summary>Horizontal share of the intensity, 0 to 1.</summary>
    public FloatParameter IntensityX { get; }

    /// <summary>Vertical share of the intensity, 0 to 1.</summary>
    public FloatParameter IntensityY { get; }

    /// <summary>Horizontal distortion centre, -1 to 1 (0: middle of the picture).</summary>
    public FloatParameter CenterX { get; }

    /// <summary>Vertical distortion centre, -1 to 1 (0: middle of the picture).</summary>
    public FloatParameter CenterY { get; }

    /// <summary>Overall screen scale, 0.01 to 5 (1: none), to hide or show the distorted edges.</summary>
    public FloatParameter Scale { get; }
}
