using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Effects;
using Storyvane.Story.Parsing;
using Storyvane.Story.Services;
using Storyvane.Story.Tweening;

namespace StoryvanePostProcess;

/// <summary>
/// Scripted depth of field: fades its volume in while tweening focus distance, aperture and focal length to the
/// spawn request, and switches the maximum blur size (the stack's kernel size) at once; fades the volume out on
/// destroy.
/// </summary>
/// <remarks>
/// Spawn positions: 0 duration, 1 volume weight, 2 focus distance, 3 aperture, 4 focal length, 5 maximum blur size
/// ("Small", "Medium", "Large", "VeryLarge" or the number 0 to 3; looked up only when the change runs).
/// Destroy position 0: the fade-out duration.
/// </remarks>
[RequireComponent(typeof(PostProcessVolume))]
public class DepthOfField : Component, ISpawnParametersReceiver, ISpawnAwaitable, IDestroyParametersReceiver, IDestroyAwaitable
{
    private readonly ValueTweener volumeWeightTweener = new();
    private readonly ValueTweener focusDistanceTweener = new();
    private readonly ValueTweener apertureTweener = new();
    private readonly ValueTweener focalLengthTweener = new();

    [SerializeField]
    [Header("Spawn/Fadein Settings")]
    [Tooltip("Seconds the spawn takes to fade the volume in and tween the values (made positive).")]
    private float defaultDuration = 0.35f;

    [SerializeField]
    [Header("Volume Settings")]
    [Tooltip("Volume weight to reach, 0 (not shown) to 1 (fully shown).")]
    private float defaultVolumeWeight = 1f;

    [SerializeField]
    [Header("Depth of Field Settings")]
    [Tooltip("Distance to the focus plane in scene units, 0.1 and up.")]
    private float defaultFocusDistance = 0.1f;

    [SerializeField]
    [Tooltip("Aperture as an f-number, 0.05 to 32 (smaller: shallower focus).")]
    private float defaultAperture = 1f;

    [SerializeField]
    [Tooltip("Focal length in millimetres, 1 to 300.")]
    private float defaultFocalLength = 1f;

    [SerializeField]
    [Tooltip("Largest blur kernel: Small, Medium, Large or VeryLarge.")]
    private string? defaultMaxBlurSize = "Medium";

    [SerializeField]
    [Header("Despawn/Fadeout Settings")]
    [Tooltip("Seconds the destroy takes to fade the volume out (0 or less: at once).")]
    private float defaultFadeOutDuration = 0.35f;

    private PostProcessVolume volume = null!;
    private DepthOfFieldSettings dof = null!;

    protected float Duration { get; private set; }

    protected float VolumeWeight { get; private set; }

    protected float FocusDistance { get; private set; }

    protected float Aperture { get; private set; }

    protected float FocalLength { get; private set; }

    protected string? MaxBlurSize { get; private set; }

    protected float FadeOutDuration { get; private set; }

    public virtual void SetSpawnParameters(IReadOnlyList<string?>? parameters, bool asap)
    {
        Duration = EffectLifecycle.ReadDuration(parameters, asap, defaultDuration);
        VolumeWeight = EffectLifecycle.ReadNumber(parameters, 1, defaultVolumeWeight);
        FocusDistance = EffectLifecycle.ReadNumber(parameters, 2, defaultFocusDistance);
        Aperture = EffectLifecycle.ReadNumber(parameters, 3, defaultAperture);
        FocalLength = EffectLifecycle.ReadNumber(parameters, 4, defaultFocalLength);
        MaxBlurSize = EffectLifecycle.ReadModeName<KernelSize>(parameters, 5, defaultMaxBlurSize);
    }

    public async Task AwaitSpawnAsync(OperationToken asyncToken)
    {
        CompleteTweens();
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, Duration);
        await ChangeDoFAsync(duration, VolumeWeight, FocusDistance, FocalLength, Aperture, MaxBlurSize, asyncToken);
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
    /// Moves the volume weight, focus distance, aperture and focal length that differ from the request to it over
    /// <paramref name="duration"/>, and writes the kernel size named by <paramref name="blursize"/> at once.
    /// </summary>
    /// <remarks>
    /// The focal length comes before the aperture here. The kernel size is written on every call, after the tweens
    /// have started; a name that is no size fails the change there with an <see cref="ArgumentException"/>, the
    /// kernel size keeps its value and the started tweens run on.
    /// </remarks>
    public async Task ChangeDoFAsync(float duration, float volumeWeight, float focusDistance, float focalLength, float aperture, string? blursize, OperationToken asyncToken)
    {
        var operations = new List<Task>();
        if (EffectLifecycle.Differs(volume.Weight, volumeWeight))
        {
            operations.Add(ChangeVolumeWeightAsync(volumeWeight, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(dof.FocusDistance.Value, focusDistance))
        {
            operations.Add(ChangeFocusDistanceAsync(focusDistance, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(dof.Aperture.Value, aperture))
        {
            operations.Add(ChangeApertureAsync(aperture, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(dof.FocalLength.Value, focalLength))
        {
            operations.Add(ChangeFocalLengthAsync(focalLength, duration, asyncToken));
        }

        dof.KernelSize.Value = ScriptValues.ParseModeName<KernelSize>(blursize);
        await AsyncOperations.WhenAll(operations);
    }

    protected override void OnCreate()
    {
        volume = GetComponent<PostProcessVolume>()!;
        dof = EffectLifecycle.SetUpSettings<DepthOfFieldSettings>(volume);
    }

    private Task ChangeVolumeWeightAsync(float volumeWeight, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(volumeWeightTweener, volume.Weight, volumeWeight, duration, asyncToken, volume, v => volume.Weight = v);

    private Task ChangeFocusDistanceAsync(float focusDistance, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(focusDistanceTweener, dof.FocusDistance.Value, focusDistance, duration, asyncToken, dof, v => dof.FocusDistance.Value = v);

    private Task ChangeApertureAsync(float aperture, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(apertureTweener, dof.Aperture.Value, aperture, duration, asyncToken, dof, v => dof.Aperture.Value = v);

    private Task ChangeFocalLengthAsync(float focalLength, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(focalLengthTweener, dof.FocalLength.Value, focalLength, duration, asyncToken, dof, v => dof.FocalLength.Value = v);

    private void CompleteTweens()
    {
        EffectLifecycle.Complete(focusDistanceTweener);
        EffectLifecycle.Complete(apertureTweener);
        EffectLifecycle.Complete(focalLengthTweener);
        EffectLifecycle.Complete(volumeWeightTweener);
    }
}
