/*
 * Fades a lens-distortion post-process volume in and out on request. SetSpawnParameters and
 * SetDestroyParameters only store parsed values in the properties; AwaitSpawnAsync and
 * AwaitDestroyAsync later complete running tweens and start new ones from those values. OnCreate
 * must come first, because it fetches the volume and sets up the settings object that the tweens
 * write. Spawning passes through ChangeLensDistortionAsync, which tweens the values that differ
 * side by side, while destroying fades the volume weight alone. OnDestroy finally removes the
 * settings from the volume's profile.
 */
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Effects;
using Storyvane.Story.Services;
using Storyvane.Story.Tweening;

namespace StoryvanePostProcess;

/// <summary>
/// Scripted lens distortion: fades its volume in while tweening the distortion intensity, its multipliers, its
/// centre and the screen scale to the spawn request; fades the volume out on destroy, and takes its settings out
/// of the volume's profile when the component is destroyed.
/// </summary>
/// <remarks>
/// Spawn positions: 0 duration, 1 volume weight, 2 intensity, 3 X multiplier, 4 Y multiplier, 5 centre X,
/// 6 centre Y, 7 scale. Destroy position 0: the fade-out duration. Both waits first complete the running tweens in
/// the order intensity, X multiplier, Y multiplier, centre X, centre Y, scale, volume weight.
/// </remarks>
[RequireComponent(typeof(PostProcessVolume))]
public class LensDistortion : Component, ISpawnParametersReceiver, ISpawnAwaitable, IDestroyParametersReceiver, IDestroyAwaitable
{
    /// <summary>
    /// Each animated number has its own tweener, so up to seven tweens can overlap, and completing
    /// one leaves the others alone.
    /// </summary>
    private readonly ValueTweener volumeWeightTweener = new();
    private readonly ValueTweener intensityTweener = new();
    private readonly ValueTweener xMultiplierTweener = new();
    private readonly ValueTweener yMultiplierTweener = new();
    private readonly ValueTweener centerXTweener = new();
    private readonly ValueTweener centerYTweener = new();
    private readonly ValueTweener scaleTweener = new();

    [SerializeField]
    [Header("Spawn/Fadein Settings")]
    [Tooltip("Seconds the spawn takes to fade the volume in and tween the values (made positive).")]
    private float defaultDuration = 0.35f;

    [SerializeField]
    [Header("Volume Settings")]
    [Tooltip("Volume weight to reach, 0 (not shown) to 1 (fully shown).")]
    private float defaultVolumeWeight = 1f;

    /// <summary>
    /// Starts at 0, which means no distortion: the effect becomes visible only when the serialized
    /// value or spawn position 2 supplies an intensity.
    /// </summary>
    [SerializeField]
    [Header("Lens Distortion Settings")]
    [Tooltip("Total distortion, -100 (pincushion) to 100 (barrel).")]
    private float defaultIntensity;

    [SerializeField]
    [Tooltip("Horizontal share of the intensity, 0 to 1.")]
    private float defaultXMultiplier = 1f;

    [SerializeField]
    [Tooltip("Vertical share of the intensity, 0 to 1.")]
    private float defaultYMultiplier = 1f;

    /// <summary>
    /// Both centre defaults start at 0, so a request that leaves out positions 5 and 6 distorts
    /// around the middle of the picture unless the serialized values differ.
    /// </summary>
    [SerializeField]
    [Tooltip("Horizontal distortion centre, -1 to 1 (0: middle of the picture).")]
    private float defaultCenterX;

    [SerializeField]
    [Tooltip("Vertical distortion centre, -1 to 1 (0: middle of the picture).")]
    private float defaultCenterY;

    /// <summary>
    /// Needs its initializer: 1 leaves the picture's size alone, while the plain float default of 0
    /// lies below the stated range.
    /// </summary>
    [SerializeField]
    [Tooltip("Screen scale, 0.01 to 5 (1: none), to hide or show the distorted edges.")]
    private float defaultScale = 1f;

    [SerializeField]
    [Header("Despawn/Fadeout Settings")]
    [Tooltip("Seconds the destroy takes to fade the volume out (0 or less: at once).")]
    private float defaultFadeOutDuration = 0.35f;

    /// <summary>
    /// Filled by OnCreate and null before it. The tween helpers use both, and OnDestroy reads the
    /// volume again to reach its profile.
    /// </summary>
    private PostProcessVolume volume = null!;
    private LensDistortionSettings lensDistortion = null!;

    /// <summary>
    /// The properties from here to FadeOutDuration carry the request from the Set methods to the
    /// waits. The private setters keep subclasses to reading them.
    /// </summary>
    protected float Duration { get; private set; }

    protected float VolumeWeight { get; private set; }

    protected float Intensity { get; private set; }

    protected float XMultiplier { get; private set; }

    protected float YMultiplier { get; private set; }

    protected float CenterX { get; private set; }

    protected float CenterY { get; private set; }

    protected float Scale { get; private set; }

    protected float FadeOutDuration { get; private set; }

    /// <summary>
    /// Reads by position, so a later value can only be given with its place kept. In "0.5, 1, -40,
    /// 1, 0.5" the intensity is -40 and the Y multiplier 0.5, while centre and scale have no entry.
    /// Must run before AwaitSpawnAsync; otherwise each target, the scale included, would still be
    /// 0.
    /// </summary>
    public virtual void SetSpawnParameters(IReadOnlyList<string?>? parameters, bool asap)
    {
        Duration = EffectLifecycle.ReadDuration(parameters, asap, defaultDuration);
        VolumeWeight = EffectLifecycle.ReadNumber(parameters, 1, defaultVolumeWeight);
        Intensity = EffectLifecycle.ReadNumber(parameters, 2, defaultIntensity);
        XMultiplier = EffectLifecycle.ReadNumber(parameters, 3, defaultXMultiplier);
        YMultiplier = EffectLifecycle.ReadNumber(parameters, 4, defaultYMultiplier);
        CenterX = EffectLifecycle.ReadNumber(parameters, 5, defaultCenterX);
        CenterY = EffectLifecycle.ReadNumber(parameters, 6, defaultCenterY);
        Scale = EffectLifecycle.ReadNumber(parameters, 7, defaultScale);
    }

    public async Task AwaitSpawnAsync(OperationToken asyncToken)
    {
        // Running tweens are completed before ChangeLensDistortionAsync reads the current values,
        // which it compares with the request and uses as starting points. AwaitDestroyAsync
        // repeats this list, so a new tweener belongs in both places.
        EffectLifecycle.Complete(intensityTweener);
        EffectLifecycle.Complete(xMultiplierTweener);
        EffectLifecycle.Complete(yMultiplierTweener);
        EffectLifecycle.Complete(centerXTweener);
        EffectLifecycle.Complete(centerYTweener);
        EffectLifecycle.Complete(scaleTweener);
        EffectLifecycle.Complete(volumeWeightTweener);
        // Works out the time for this run from the token and the stored duration; the Duration
        // property itself is not changed.
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, Duration);
        await ChangeLensDistortionAsync(duration, VolumeWeight, Intensity, XMultiplier, YMultiplier, CenterX, CenterY, Scale, asyncToken);
    }

    /// <summary>
    /// Stores the fade-out time only. Without this call before AwaitDestroyAsync, FadeOutDuration
    /// would still be 0.
    /// </summary>
    public void SetDestroyParameters(IReadOnlyList<string?>? parameters) =>
        FadeOutDuration = EffectLifecycle.ReadFadeOutDuration(parameters, defaultFadeOutDuration);

    public async Task AwaitDestroyAsync(OperationToken asyncToken)
    {
        // The spawn may still be tweening when the destroy comes. Completing the weight tween as
        // well keeps it from writing against the fade to 0 below.
        EffectLifecycle.Complete(intensityTweener);
        EffectLifecycle.Complete(xMultiplierTweener);
        EffectLifecycle.Complete(yMultiplierTweener);
        EffectLifecycle.Complete(centerXTweener);
        EffectLifecycle.Complete(centerYTweener);
        EffectLifecycle.Complete(scaleTweener);
        EffectLifecycle.Complete(volumeWeightTweener);
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, FadeOutDuration);
        // The distortion values stay as they are, so the picture straightens only because the
        // volume's weight falls to 0.
        await ChangeVolumeWeightAsync(0f, duration, asyncToken);
    }

    /// <summary>
    /// Moves every lens-distortion value that differs from the request, and the volume weight, to the request over
    /// <paramref name="duration"/>.
    /// </summary>
    public async Task ChangeLensDistortionAsync(float duration, float volumeWeight, float intensity, float xMultiplier, float yMultiplier, float centerX, float centerY, float scale, OperationToken asyncToken)
    {
        // Holds tweens that are already under way. With six values equal to the request and only
        // the scale going from 1 to 1.2, the list ends up with one entry.
        var operations = new List<Task>();
        // Compares with the volume's present weight, not with an earlier request, so a spawn
        // repeated after a fade-out brings the weight up again.
        if (EffectLifecycle.Differs(volume.Weight, volumeWeight))
        {
            operations.Add(ChangeVolumeWeightAsync(volumeWeight, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(lensDistortion.Intensity.Value, intensity))
        {
            operations.Add(ChangeIntensityAsync(intensity, duration, asyncToken));
        }

        // The two multipliers are checked separately from the intensity and from each other, so a
        // request can change the horizontal share and start no tween for the vertical one.
        if (EffectLifecycle.Differs(lensDistortion.IntensityX.Value, xMultiplier))
        {
            operations.Add(ChangeXMultiplierAsync(xMultiplier, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(lensDistortion.IntensityY.Value, yMultiplier))
        {
            operations.Add(ChangeYMultiplierAsync(yMultiplier, duration, asyncToken));
        }

        // Each axis of the centre has its own check and tween. When both differ they get the same
        // duration, so the centre moves along both axes during the same time.
        if (EffectLifecycle.Differs(lensDistortion.CenterX.Value, centerX))
        {
            operations.Add(ChangeCenterXAsync(centerX, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(lensDistortion.CenterY.Value, centerY))
        {
            operations.Add(ChangeCenterYAsync(centerY, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(lensDistortion.Scale.Value, scale))
        {
            operations.Add(ChangeScaleAsync(scale, duration, asyncToken));
        }

        // The spawn wait ends here, after the started tweens are done, because AwaitSpawnAsync
        // awaits this method.
        await AsyncOperations.WhenAll(operations);
    }

    protected override void OnCreate()
    {
        // RequireComponent ensures there is a volume on this object, which is why the result is
        // taken as not null. The next line needs it to set up the settings.
        volume = GetComponent<PostProcessVolume>()!;
        lensDistortion = EffectLifecycle.SetUpSettings<LensDistortionSettings>(volume);
    }

    /// <summary>
    /// Takes the lens-distortion settings out of the volume's profile. Settings that are already gone are not a
    /// failure: there is nothing left to take out, and the destroy goes on so that the object is removed.
    /// </summary>
    protected override void OnDestroy()
    {
        // Goes through the volume instead of the lensDistortion field, because removal is by
        // settings type. The field is not cleared and still refers to the settings object
        // afterwards, so no tween should be started from here on.
        PostProcessProfile profile = volume.Profile;
        if (profile.HasSettings<LensDistortionSettings>())
        {
            profile.RemoveSettings<LensDistortionSettings>();
        }
    }

    /// <summary>
    /// Also serves the destroy, which calls it directly with 0 and so skips the difference check
    /// made for a spawn.
    /// </summary>
    private Task ChangeVolumeWeightAsync(float volumeWeight, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(volumeWeightTweener, volume.Weight, volumeWeight, duration, asyncToken, volume, v => volume.Weight = v);

    /// <summary>
    /// The current value is read when the tween is created, and the lambda writes each new value
    /// straight into the settings object.
    /// </summary>
    private Task ChangeIntensityAsync(float intensity, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(intensityTweener, lensDistortion.Intensity.Value, intensity, duration, asyncToken, lensDistortion, v => lensDistortion.Intensity.Value = v);

    /// <summary>
    /// The X multiplier is called IntensityX in the settings, and the Y multiplier IntensityY; both
    /// are separate from the overall Intensity.
    /// </summary>
    private Task ChangeXMultiplierAsync(float xMultiplier, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(xMultiplierTweener, lensDistortion.IntensityX.Value, xMultiplier, duration, asyncToken, lensDistortion, v => lensDistortion.IntensityX.Value = v);

    private Task ChangeYMultiplierAsync(float yMultiplier, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(yMultiplierTweener, lensDistortion.IntensityY.Value, yMultiplier, duration, asyncToken, lensDistortion, v => lensDistortion.IntensityY.Value = v);

    private Task ChangeCenterXAsync(float centerX, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(centerXTweener, lensDistortion.CenterX.Value, centerX, duration, asyncToken, lensDistortion, v => lensDistortion.CenterX.Value = v);

    private Task ChangeCenterYAsync(float centerY, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(centerYTweener, lensDistortion.CenterY.Value, centerY, duration, asyncToken, lensDistortion, v => lensDistortion.CenterY.Value = v);

    /// <summary>
    /// Starts from the scale now in the settings, so a second spawn moves on from the scale that
    /// the first one reached.
    /// </summary>
    private Task ChangeScaleAsync(float scale, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(scaleTweener, lensDistortion.Scale.Value, scale, duration, asyncToken, lensDistortion, v => lensDistortion.Scale.Value = v);
}
