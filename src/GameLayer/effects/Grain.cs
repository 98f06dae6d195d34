/*
 * Fades a film-grain post-process volume in and out on request. A request comes in two steps:
 * SetSpawnParameters or SetDestroyParameters stores the parsed values in the properties, then
 * AwaitSpawnAsync or AwaitDestroyAsync reads them and runs the tweens. OnCreate has to run before
 * either wait, since it fills the volume and grain fields that the tweens read and write. Spawning
 * goes through ChangeGrainAsync, which starts a tween for each number that differs; destroying
 * moves the volume weight alone.
 */
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Effects;
using Storyvane.Story.Services;
using Storyvane.Story.Tweening;

namespace StoryvanePostProcess;

/// <summary>
/// Scripted film grain: fades its volume in while tweening grain intensity, size and luminance contribution to the
/// spawn request, and switches coloured grain at once; fades the volume out on destroy.
/// </summary>
/// <remarks>
/// Spawn positions: 0 duration, 1 volume weight, 2 coloured (lenient flag: anything but "True"/"False" gives the
/// default), 3 intensity, 4 size, 5 luminance contribution. Destroy position 0: the fade-out duration.
/// </remarks>
[RequireComponent(typeof(PostProcessVolume))]
public class Grain : Component, ISpawnParametersReceiver, ISpawnAwaitable, IDestroyParametersReceiver, IDestroyAwaitable
{
    /// <summary>
    /// One tweener per animated number, so that the tweens can run side by side and each can be
    /// completed by itself.
    /// </summary>
    private readonly ValueTweener volumeWeightTweener = new();
    private readonly ValueTweener intensityTweener = new();
    private readonly ValueTweener sizeTweener = new();
    private readonly ValueTweener luminanceContributionTweener = new();

    [SerializeField]
    [Header("Spawn/Fadein Settings")]
    [Tooltip("Seconds the spawn takes to fade the volume in and tween the values (made positive).")]
    private float defaultDuration = 0.35f;

    [SerializeField]
    [Header("Volume Settings")]
    [Tooltip("Volume weight to reach, 0 (not shown) to 1 (fully shown).")]
    private float defaultVolumeWeight = 1f;

    [SerializeField]
    [Header("Grain Settings")]
    [Tooltip("Coloured noise instead of grey noise.")]
    private bool defaultColored = true;

    /// <summary>
    /// Without an initializer this starts at 0, so grain shows only if the serialized value or
    /// spawn position 3 gives a strength.
    /// </summary>
    [SerializeField]
    [Tooltip("Strength of the grain, 0 to 1.")]
    private float defaultIntensity;

    [SerializeField]
    [Tooltip("Size of the grain particles, 0.3 to 3.")]
    private float defaultSize = 1f;

    [SerializeField]
    [Tooltip("How much the grain fades in bright areas, 0 (not at all) to 1.")]
    private float defaultluminanceContribution = 0.8f;

    [SerializeField]
    [Header("Despawn/Fadeout Settings")]
    [Tooltip("Seconds the destroy takes to fade the volume out (0 or less: at once).")]
    private float defaultFadeOutDuration = 0.35f;

    /// <summary>
    /// Both stay null until OnCreate assigns them; ChangeGrainAsync and the tween helpers
    /// dereference them without a check.
    /// </summary>
    private PostProcessVolume volume = null!;
    private GrainSettings grain = null!;

    /// <summary>
    /// The properties from here to FadeOutDuration hold the latest request. Subclasses can read
    /// them, but the private setters leave writing to the two Set methods.
    /// </summary>
    protected float Duration { get; private set; }

    protected float VolumeWeight { get; private set; }

    protected bool Colored { get; private set; }

    protected float Intensity { get; private set; }

    protected float Size { get; private set; }

    protected float LuminanceContribution { get; private set; }

    protected float FadeOutDuration { get; private set; }

    /// <summary>
    /// Only stores values; the picture changes once AwaitSpawnAsync runs. If that wait ran without
    /// this call, the properties would still be 0 and false, and the weight would be driven to 0.
    /// </summary>
    public virtual void SetSpawnParameters(IReadOnlyList<string?>? parameters, bool asap)
    {
        Duration = EffectLifecycle.ReadDuration(parameters, asap, defaultDuration);
        VolumeWeight = EffectLifecycle.ReadNumber(parameters, 1, defaultVolumeWeight);
        // The flag sits between the weight and the intensity, so the numbers after it start at
        // position 3: in "0.5, 1, False, 0.6" the intensity is 0.6.
        Colored = EffectLifecycle.ReadLenientFlag(parameters, 2, defaultColored);
        Intensity = EffectLifecycle.ReadNumber(parameters, 3, defaultIntensity);
        Size = EffectLifecycle.ReadNumber(parameters, 4, defaultSize);
        LuminanceContribution = EffectLifecycle.ReadNumber(parameters, 5, defaultluminanceContribution);
    }

    public async Task AwaitSpawnAsync(OperationToken asyncToken)
    {
        // Has to come before ChangeGrainAsync, which reads the current values both to decide what
        // to tween and as the starting points.
        CompleteTweens();
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, Duration);
        await ChangeGrainAsync(duration, VolumeWeight, Colored, Intensity, Size, LuminanceContribution, asyncToken);
    }

    public void SetDestroyParameters(IReadOnlyList<string?>? parameters) =>
        FadeOutDuration = EffectLifecycle.ReadFadeOutDuration(parameters, defaultFadeOutDuration);

    public async Task AwaitDestroyAsync(OperationToken asyncToken)
    {
        // Ends a spawn fade that is still running, so that two tweens do not write the volume
        // weight at once.
        CompleteTweens();
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, FadeOutDuration);
        // Intensity, size, luminance contribution and colour keep their values; the grain
        // disappears through the weight alone.
        await ChangeVolumeWeightAsync(0f, duration, asyncToken);
    }

    /// <summary>
    /// Moves every grain value that differs from the request, and the volume weight, to the request over
    /// <paramref name="duration"/>; writes the coloured flag at once on every call.
    /// </summary>
    public async Task ChangeGrainAsync(float duration, float volumeWeight, bool colored, float intensity, float size, float luminanceContribution, OperationToken asyncToken)
    {
        // Collects tweens that have already started, so they overlap: three changes over 0.35
        // seconds take about 0.35 seconds together, not 1.05.
        var operations = new List<Task>();
        if (EffectLifecycle.Differs(volume.Weight, volumeWeight))
        {
            operations.Add(ChangeVolumeWeightAsync(volumeWeight, duration, asyncToken));
        }

        // A flag has no values in between, so it needs no tweener and adds nothing to the awaited
        // list.
        grain.Colored.Value = colored;

        if (EffectLifecycle.Differs(grain.Intensity.Value, intensity))
        {
            operations.Add(ChangeIntensityAsync(intensity, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(grain.Size.Value, size))
        {
            operations.Add(ChangeSizeAsync(size, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(grain.LumContrib.Value, luminanceContribution))
        {
            operations.Add(ChangeLuminanceContributionAsync(luminanceContribution, duration, asyncToken));
        }

        await AsyncOperations.WhenAll(operations);
    }

    protected override void OnCreate()
    {
        // RequireComponent puts the volume on the same object, hence the null-forgiving operator.
        // It must be fetched first because the settings are set up on it.
        volume = GetComponent<PostProcessVolume>()!;
        grain = EffectLifecycle.SetUpSettings<GrainSettings>(volume);
    }

    /// <summary>
    /// The fade starts from the weight at the time of the call, so a partly shown volume continues
    /// from there instead of jumping.
    /// </summary>
    private Task ChangeVolumeWeightAsync(float volumeWeight, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(volumeWeightTweener, volume.Weight, volumeWeight, duration, asyncToken, volume, v => volume.Weight = v);

    private Task ChangeIntensityAsync(float intensity, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(intensityTweener, grain.Intensity.Value, intensity, duration, asyncToken, grain, v => grain.Intensity.Value = v);

    private Task ChangeSizeAsync(float size, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(sizeTweener, grain.Size.Value, size, duration, asyncToken, grain, v => grain.Size.Value = v);

    private Task ChangeLuminanceContributionAsync(float luminanceContribution, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(luminanceContributionTweener, grain.LumContrib.Value, luminanceContribution, duration, asyncToken, grain, v => grain.LumContrib.Value = v);

    /// <summary>
    /// Shared by spawn and destroy; a tweener added for a new value has to be completed here too.
    /// </summary>
    private void CompleteTweens()
    {
        EffectLifecycle.Complete(volumeWeightTweener);
        EffectLifecycle.Complete(intensityTweener);
        EffectLifecycle.Complete(sizeTweener);
        EffectLifecycle.Complete(luminanceContributionTweener);
    }
}
