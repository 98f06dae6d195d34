using System.Numerics;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Effects;
using Storyvane.Story.Parsing;
using Storyvane.Story.Services;
using Storyvane.Story.Tweening;

namespace StoryvanePostProcess;

/// <summary>
/// Scripted auto exposure: fades its volume in while tweening the histogram filtering range, the luminance limits
/// and the exposure compensation to the spawn request, sets the adaptation type at once and, for progressive
/// adaptation only, tweens the two adaptation speeds; fades the volume out on destroy.
/// </summary>
/// <remarks>
/// Spawn positions: 0 duration, 1 volume weight, 2 and 3 filtering lower and upper bound, 4 minimum luminance,
/// 5 maximum luminance, 6 exposure compensation, 7 adaptation type (mode name: "Progressive" or "Fixed"),
/// 8 speed up and 9 speed down (read only when position 7 is exactly "Progressive"). Destroy position 0: the
/// fade-out duration. Creating the component hides every sprite on its object and on the object's active
/// descendants, for good.
/// </remarks>
[RequireComponent(typeof(PostProcessVolume))]
public class AutoExposure : Component, ISpawnParametersReceiver, ISpawnAwaitable, IDestroyParametersReceiver, IDestroyAwaitable
{
    private const string ProgressiveName = nameof(EyeAdaptation.Progressive);

    private readonly ValueTweener volumeWeightTweener = new();
    private readonly ValueTweener filteringTweener = new();
    private readonly ValueTweener minimumTweener = new();
    private readonly ValueTweener maximumTweener = new();
    private readonly ValueTweener exposureCompensationTweener = new();
    private readonly ValueTweener speedUpTweener = new();
    private readonly ValueTweener speedDownTweener = new();

    [SerializeField]
    [Header("Spawn/Fadein settings")]
    [Tooltip("Seconds the spawn takes to fade the volume in and tween the values (made positive).")]
    private float defaultDuration = 0.35f;

    [SerializeField]
    [Header("Volume Settings")]
    [Tooltip("Volume weight to reach, 0 (not shown) to 1 (fully shown).")]
    private float defaultVolumeWeight = 1f;

    [SerializeField]
    [Header("Auto Exposure Settings")]
    [Tooltip("Lower and upper percentages of the luminance histogram averaged, 1 to 99 (x at most y).")]
    private Vector2 defaultFiltering = new(50f, 95f);

    [SerializeField]
    [Tooltip("Lowest average luminance adapted to, in EV, -9 to 9.")]
    private float defaultMinimum;

    [SerializeField]
    [Tooltip("Highest average luminance adapted to, in EV, -9 to 9.")]
    private float defaultMaximum;

    [SerializeField]
    [Tooltip("Exposure compensation (the mid-grey key), 0 and up.")]
    private float defaultExposureCompensation = 1f;

    [SerializeField]
    [Tooltip("Adaptation type: Progressive (over time, with the speeds) or Fixed (at once).")]
    private string? defaultType = ProgressiveName;

    [SerializeField]
    [Tooltip("Adaptation speed from dark to light, 0 and up (read only when the type is Progressive).")]
    private float defaultSpeedUp = 2f;

    [SerializeField]
    [Tooltip("Adaptation speed from light to dark, 0 and up (read only when the type is Progressive).")]
    private float defaultSpeedDown = 1f;

    [SerializeField]
    [Header("Despawn/Fadeout settings")]
    [Tooltip("Seconds the destroy takes to fade the volume out (0 or less: at once).")]
    private float defaultFadeOutDuration = 0.35f;

    private PostProcessVolume volume = null!;
    private AutoExposureSettings autoExposure = null!;

    protected Vector2 Filtering { get; private set; }

    protected float Minimum { get; private set; }

    protected float Maximum { get; private set; }

    protected float ExposureCompensation { get; private set; }

    protected string? Type { get; private set; }

    protected float SpeedUp { get; private set; }

    protected float SpeedDown { get; private set; }

    protected float VolumeWeight { get; private set; }

    protected float Duration { get; private set; }

    protected float FadeOutDuration { get; private set; }

    /// <remarks>
    /// The speeds are read only when the adaptation type is exactly "Progressive"; otherwise they keep the values of
    /// an earlier spawn of this object. The type is not checked here: a text that names no adaptation type makes the
    /// spawn wait fail.
    /// </remarks>
    public virtual void SetSpawnParameters(IReadOnlyList<string?>? parameters, bool asap)
    {
        Duration = EffectLifecycle.ReadDuration(parameters, asap, defaultDuration);
        VolumeWeight = EffectLifecycle.ReadNumber(parameters, 1, defaultVolumeWeight);
        Filtering = EffectLifecycle.ReadVector2(parameters, 2, defaultFiltering);
        Minimum = EffectLifecycle.ReadNumber(parameters, 4, defaultMinimum);
        Maximum = EffectLifecycle.ReadNumber(parameters, 5, defaultMaximum);
        ExposureCompensation = EffectLifecycle.ReadNumber(parameters, 6, defaultExposureCompensation);
        Type = EffectLifecycle.ReadModeName<EyeAdaptation>(parameters, 7, defaultType);
        if (IsProgressive(Type))
        {
            SpeedUp = EffectLifecycle.ReadNumber(parameters, 8, defaultSpeedUp);
            SpeedDown = EffectLifecycle.ReadNumber(parameters, 9, defaultSpeedDown);
        }
    }

    public async Task AwaitSpawnAsync(OperationToken asyncToken)
    {
        CompleteTweens();
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, Duration);
        await ChangeAutoExposureAsync(duration, VolumeWeight, Filtering, Minimum, Maximum, ExposureCompensation, Type, SpeedUp, SpeedDown, asyncToken);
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
    /// Moves the volume weight, the filtering range, the luminance limits and the exposure compensation to the
    /// request over <paramref name="duration"/>, sets the adaptation type at once and, only when
    /// <paramref name="type"/> is exactly "Progressive", moves the two adaptation speeds too.
    /// </summary>
    /// <exception cref="ArgumentException">
    /// <paramref name="type"/> names no adaptation type (letter case counts; blank fails). The changes started before
    /// the type is set keep running.
    /// </exception>
    public async Task ChangeAutoExposureAsync(float duration, float volumeWeight, Vector2 filtering, float minimum, float maximum, float exposureCompensation, string? type, float speedUp, float speedDown, OperationToken asyncToken)
    {
        var operations = new List<Task>();
        if (EffectLifecycle.Differs(volume.Weight, volumeWeight))
        {
            operations.Add(ChangeVolumeWeightAsync(volumeWeight, duration, asyncToken));
        }

        if (!EffectLifecycle.VectorsEqual(autoExposure.Filtering.Value, filtering))
        {
            operations.Add(ChangeFilteringAsync(filtering, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(autoExposure.MinLuminance.Value, minimum))
        {
            operations.Add(ChangeMinimumAsync(minimum, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(autoExposure.MaxLuminance.Value, maximum))
        {
            operations.Add(ChangeMaximumAsync(maximum, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(autoExposure.KeyValue.Value, exposureCompensation))
        {
            operations.Add(ChangeExposureCompensationAsync(exposureCompensation, duration, asyncToken));
        }

        autoExposure.EyeAdaptation.Value = ScriptValues.ParseModeName<EyeAdaptation>(type);

        if (IsProgressive(type))
        {
            if (EffectLifecycle.Differs(autoExposure.SpeedUp.Value, speedUp))
            {
                operations.Add(ChangeSpeedUpAsync(speedUp, duration, asyncToken));
            }

            if (EffectLifecycle.Differs(autoExposure.SpeedDown.Value, speedDown))
            {
                operations.Add(ChangeSpeedDownAsync(speedDown, duration, asyncToken));
            }
        }

        await AsyncOperations.WhenAll(operations);
    }

    protected override void OnCreate()
    {
        volume = GetComponent<PostProcessVolume>()!;
        autoExposure = EffectLifecycle.SetUpSettings<AutoExposureSettings>(volume);
        HideSprites();
    }

    private Task ChangeVolumeWeightAsync(float volumeWeight, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(volumeWeightTweener, volume.Weight, volumeWeight, duration, asyncToken, volume, v => volume.Weight = v);

    /// <remarks>The range travels as (x, y, 0); each step and the direct write set x and y.</remarks>
    private Task ChangeFilteringAsync(Vector2 filtering, float duration, OperationToken asyncToken)
    {
        Vector2 current = autoExposure.Filtering.Value;
        return EffectLifecycle.ChangeVector(
            filteringTweener,
            new Vector3(current, 0f),
            new Vector3(filtering, 0f),
            duration,
            asyncToken,
            autoExposure,
            v => autoExposure.Filtering.Value = new Vector2(v.X, v.Y));
    }

    private Task ChangeMinimumAsync(float minimum, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(minimumTweener, autoExposure.MinLuminance.Value, minimum, duration, asyncToken, autoExposure, v => autoExposure.MinLuminance.Value = v);

    private Task ChangeMaximumAsync(float maximum, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(maximumTweener, autoExposure.MaxLuminance.Value, maximum, duration, asyncToken, autoExposure, v => autoExposure.MaxLuminance.Value = v);

    private Task ChangeExposureCompensationAsync(float exposureCompensation, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(exposureCompensationTweener, autoExposure.KeyValue.Value, exposureCompensation, duration, asyncToken, autoExposure, v => autoExposure.KeyValue.Value = v);

    private Task ChangeSpeedUpAsync(float speedUp, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(speedUpTweener, autoExposure.SpeedUp.Value, speedUp, duration, asyncToken, autoExposure, v => autoExposure.SpeedUp.Value = v);

    private Task ChangeSpeedDownAsync(float speedDown, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(speedDownTweener, autoExposure.SpeedDown.Value, speedDown, duration, asyncToken, autoExposure, v => autoExposure.SpeedDown.Value = v);

    private void CompleteTweens()
    {
        EffectLifecycle.Complete(volumeWeightTweener);
        EffectLifecycle.Complete(filteringTweener);
        EffectLifecycle.Complete(minimumTweener);
        EffectLifecycle.Complete(maximumTweener);
        EffectLifecycle.Complete(exposureCompensationTweener);
        EffectLifecycle.Complete(speedUpTweener);
        EffectLifecycle.Complete(speedDownTweener);
    }

    /// <summary>Switches off every sprite renderer on this object and on its active descendants (inactive ones are left).</summary>
    private void HideSprites()
    {
        foreach (SpriteRenderer sprite in GameObject.GetComponents<SpriteRenderer>())
        {
            sprite.Enabled = false;
        }

        foreach (GameObject child in GameObject.Children)
        {
            foreach (SpriteRenderer sprite in child.GetComponentsInChildren<SpriteRenderer>(includeInactive: false))
            {
                sprite.Enabled = false;
            }
        }
    }

    private static bool IsProgressive(string? type) => string.Equals(type, ProgressiveName, StringComparison.Ordinal);
}
