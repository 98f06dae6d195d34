namespace Storyvane.PostProcessing;

/// <summary>Motion blur from the camera's and objects' motion.</summary>
public sealed class MotionBlurSettings : PostProcessEffectSettings
{
    public MotionBlurSettings()
        : base(PostProcessEffectKind.MotionBlur)
    {
        ShutterAngle = Add(new FloatParameter(270f, 0f, 360f));
        SampleCount = Add(new IntParameter(10, 4, 32));
    }

    /// <summary>Shutter angle in degrees, 0 to 360: longer blurs more.</summary>
    public FloatParameter ShutterAngle { get; }

    /// <summary>Samples along the motion, 4 to 32.</summary>
    public IntParameter SampleCount { get; }
}
