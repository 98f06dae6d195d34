using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Effects;
using Storyvane.Story.Services;
using Storyvane.Story.Tweening;

namespace StoryvanePostProcess;

/// <summary>
/// Scripted motion blur: fades its volume in while tweening the shutter angle and the sample count to the spawn
/// request; fades the volume out on destroy.
/// </summary>
/// <remarks>
/// Spawn positions: 0 duration, 1 volume weight, 2 shutter angle, 3 sample count. Destroy position 0: the fade-out
/// duration. The sample count is kept, compared and tweened as a float; every write into the stack's integer count
/// (each tween step, the end, a direct write) truncates it toward zero, so a fractional request never equals the
/// stack and tweens again on every change.
/// </remarks>
[RequireComponent(typeof(PostProcessVolume))]
public class MotionBlur : Component, ISpawnParametersReceiver, ISpawnAwaitable, IDestroyParametersReceiver, IDestroyAwaitable
{
    private readonly ValueTweener volumeWeightTweener = new();
    private readonly ValueTweener shutterAngleTweener = new();
    private readonly ValueTweener sampleCountTweener = new();

    [SerializeField]
    [Header("Spawn/Fadein Settings")]
    [Tooltip("Seconds the spawn takes to fade the volume in and tween the values (made positive).")]
    private float defaultDuration = 0.35f;

    [SerializeField]
    [Header("Volume Settings")]
    [Tooltip("Volume weight to reach, 0 (not shown) to 1 (fully shown).")]
    private float defaultVolumeWeight = 1f;

    [SerializeField]
    [Header("Motion Blur Settings")]
    [Tooltip("Shutter angle in degrees, 0 to 360: a larger angle blurs more.")]
    private float defaultShutterAngle = 270f;

    [SerializeField]
    [Tooltip("Samples along the motion, 4 to 32.")]
    private float defaultSampleCount = 10f;

    [SerializeField]
    [Header("Despawn/Fadeout Settings")]
    [Tooltip("Seconds the destroy takes to fade the volume out (0 or less: at once).")]
    private float defaultFadeOutDuration = 0.35f;

    private PostProcessVolume volume = null!;
    private MotionBlurSettings motionBlur = null!;

    protected float Duration { get; private set; }

    protected float VolumeWeight { get; private set; }

    protected float ShutterAngle { get; private set; }

    protected float SampleCount { get; private set; }

    protected float FadeOutDuration { get; private set; }

    public virtual void SetSpawnParameters(IReadOnlyList<string?>? parameters, bool asap)
    {
        Duration = EffectLifecycle.ReadDuration(parameters, asap, defaultDuration);
        VolumeWeight = EffectLifecycle.ReadNumber(parameters, 1, defaultVolumeWeight);
        ShutterAngle = EffectLifecycle.ReadNumber(parameters, 2, defaultShutterAngle);
        SampleCount = EffectLifecycle.ReadNumber(parameters, 3, defaultSampleCount);
    }

    public async Task AwaitSpawnAsync(OperationToken asyncToken)
    {
        CompleteTweens();
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, Duration);
        await ChangeDoFAsync(duration, VolumeWeight, ShutterAngle, SampleCount, asyncToken);
    }

    public void SetDestroyParameters(IReadOnlyList<string?>? parameters) =>
        FadeOutDuration = EffectLifecycle.ReadFadeOutDuration(parameters, defaultFadeOutDuration);

    public async Task AwaitDestroyAsync(OperationToken asyncToken)
    {
        CompleteTweens();
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, FadeOutDuration);
        await ChangeVolumeWeightAsync(0f, duration, asyncToken);
    }

    /// <summary>
    /// Moves the volume weight, the shutter angle and the sample count that differ from the request to it over
    /// <paramref name="duration"/>. The stack's integer sample count, as a float, is compared with the requested float.
    /// </summary>
    public async Task ChangeDoFAsync(float duration, float volumeWeight, float shutterAngle, float sampleCount, OperationToken asyncToken)
    {
        var operations = new List<Task>();
        if (EffectLifecycle.Differs(volume.Weight, volumeWeight))
        {
            operations.Add(ChangeVolumeWeightAsync(volumeWeight, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(motionBlur.ShutterAngle.Value, shutterAngle))
        {
            operations.Add(ChangeShutterAngleAsync(shutterAngle, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(motionBlur.SampleCount.Value, sampleCount))
        {
            operations.Add(ChangeSampleCountAsync(sampleCount, duration, asyncToken));
        }

        await AsyncOperations.WhenAll(operations);
    }

    protected override void OnCreate()
    {
        volume = GetComponent<PostProcessVolume>()!;
        motionBlur = EffectLifecycle.SetUpSettings<MotionBlurSettings>(volume);
    }

    /// <summary>
    /// The stack's integer sample count for a float: truncated toward zero (9.99 gives 9, -2.7 gives -2); not a
    /// number gives 0, and values beyond the 32-bit range (infinities included) saturate to its ends.
    /// </summary>
    private static int ToSampleCount(float value)
    {
        if (float.IsNaN(value))
        {
            return 0;
        }

        if (value >= 2147483648f)
        {
            return int.MaxValue;
        }

        return value <= -2147483648f ? int.MinValue : (int)MathF.Truncate(value);
    }

    private Task ChangeVolumeWeightAsync(float volumeWeight, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(volumeWeightTweener, volume.Weight, volumeWeight, duration, asyncToken, volume, v => volume.Weight = v);

    private Task ChangeShutterAngleAsync(float shutterAngle, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(shutterAngleTweener, motionBlur.ShutterAngle.Value, shutterAngle, duration, asyncToken, motionBlur, v => motionBlur.ShutterAngle.Value = v);

    private Task ChangeSampleCountAsync(float sampleCount, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(sampleCountTweener, motionBlur.SampleCount.Value, sampleCount, duration, asyncToken, motionBlur, v => motionBlur.SampleCount.Value = ToSampleCount(v));

    private void CompleteTweens()
    {
        EffectLifecycle.Complete(shutterAngleTweener);
        EffectLifecycle.Complete(sampleCountTweener);
        EffectLifecycle.Complete(volumeWeightTweener);
    }
}
