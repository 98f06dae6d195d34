namespace Storyvane.PostProcessing;

/// <summary>Depth of field: blur by distance from the focus plane, from a thin-lens camera model.</summary>
public sealed class DepthOfFieldSettings : PostProcessEffectSettings
{
    public DepthOfFieldSettings()
        : base(PostProcessEffectKind.DepthOfField)
    {
        FocusDistance = Add(new FloatParameter(10f, 0.1f));
        Aperture = Add(new FloatParameter(5.6f, 0.05f, 32f));
        FocalLength = Add(new FloatParameter(50f, 1f, 300f));
        KernelSize = Add(new EnumParameter<KernelSize>(PostProcessing.KernelSize.Medium));
    }

    /// <summary>Distance to the focus plane, 0.1 and up (scene units).</summary>
    public FloatParameter FocusDistance { get; }

    /// <summary>Aperture as an f-number, 0.05 to 32 (smaller: shallower focus).</summary>
    public FloatParameter Aperture { get; }

    /// <summary>Focal length in millimetres, 1 to 300.</summary>
    public FloatParameter FocalLength { get; }

    /// <summary>Largest blur kernel.</summary>
    public EnumParameter<KernelSize> KernelSize { get; }
}
