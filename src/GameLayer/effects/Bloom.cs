/*
 * Drives the bloom of one post-processing volume from script parameters, in a spawn phase and a
 * destroy phase. OnCreate has to run first, since it fetches the volume and the bloom settings
 * that the rest reads and writes. SetSpawnParameters then turns the request into the protected
 * properties, and AwaitSpawnAsync hands those to ChangeBloomAsync, which starts a tween for each
 * animated value that differs and waits for them together. SetDestroyParameters and
 * AwaitDestroyAsync follow the same pattern for the fade-out, which moves the volume weight alone.
 * Both waits complete the tweens of an earlier phase before they start new ones.
 */
using System.Numerics;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Effects;
using Storyvane.Story.Services;
using Storyvane.Story.Tweening;

namespace StoryvanePostProcess;

/// <summary>
/// Scripted bloom: fades its volume in while tweening the bloom settings to the spawn request, with a lens-dirt
/// texture chosen by name; fades the volume out on destroy.
/// </summary>
/// <remarks>
/// Spawn positions: 0 duration, 1 volume weight, 2 intensity, 3 threshold, 4 soft knee, 5 clamp, 6 diffusion,
/// 7 anamorphic ratio, 8 colour (colour text), 9 fast mode (strict flag), 10 dirt texture name, 11 dirt intensity.
/// Destroy position 0: the fade-out duration.
/// </remarks>
[RequireComponent(typeof(PostProcessVolume))]
public class Bloom : Component, ISpawnParametersReceiver, ISpawnAwaitable, IDestroyParametersReceiver, IDestroyAwaitable
{
    /// <summary>
    /// Each animated value has its own tweener because the changes run side by side during one
    /// spawn. A tweener added here also needs a line in CompleteTweens. The dirt texture and fast
    /// mode have none, as they change in a single step.
    /// </summary>
    private readonly ValueTweener volumeWeightTweener = new();
    private readonly ValueTweener intensityTweener = new();
    private readonly ValueTweener thresholdTweener = new();
    private readonly ValueTweener softKneeTweener = new();
    private readonly ValueTweener clampTweener = new();
    private readonly ValueTweener diffusionTweener = new();
    private readonly ValueTweener anamorphicRatioTweener = new();
    private readonly ValueTweener tintTweener = new();
    private readonly ValueTweener dirtIntensityTweener = new();

    /// <summary>
    /// The default fields are fallbacks passed to the readers in SetSpawnParameters and
    /// SetDestroyParameters. They do not reach the bloom settings until a spawn is awaited.
    /// </summary>
    [SerializeField]
    [Header("Spawn/Fadein Settings")]
    [Tooltip("Seconds the spawn takes to fade the volume in and tween the values (made positive).")]
    private float defaultDuration = 0.35f;

    [SerializeField]
    [Header("Volume Settings")]
    [Tooltip("Volume weight to reach, 0 (not shown) to 1 (fully shown).")]
    private float defaultVolumeWeight = 1f;

    [SerializeField]
    [Header("Bloom Settings")]
    [Tooltip("Strength of the bloom, 0 and up (0: no bloom).")]
    private float defaultIntensity = 10f;

    [SerializeField]
    [Tooltip("Linear brightness above which pixels bloom, 0 and up.")]
    private float defaultThreshold = 1f;

    [SerializeField]
    [Tooltip("Softness of the threshold, 0 (hard) to 1 (soft).")]
    private float defaultSoftKnee = 0.5f;

    [SerializeField]
    [Tooltip("Brightness at which pixels are clamped before they bloom, 0 and up.")]
    private float defaultClamp = 65472f;

    [SerializeField]
    [Tooltip("Spread of the glow, 1 to 10.")]
    private float defaultDiffusion = 7f;

    [SerializeField]
    [Tooltip("Stretch of the glow, -1 (vertical) to 1 (horizontal).")]
    private float defaultAnamorphicRatio;

    [SerializeField]
    [Tooltip("Tint of the glow, linear RGBA.")]
    private Vector4 defaultColor = new(1f, 1f, 1f, 1f);

    [SerializeField]
    [Tooltip("Fewer, cheaper bloom passes.")]
    private bool defaultFastMode;

    [SerializeField]
    [Tooltip("Name of the lens-dirt texture (a file name of dirtTextures without extension); \"None\" or empty: no dirt.")]
    private string? defaultDirtTextureId = string.Empty;

    [SerializeField]
    [Tooltip("Lens-dirt textures the spawn may name, by content path.")]
    private List<Texture?> dirtTextures = [];

    [SerializeField]
    [Tooltip("Strength of the lens dirt, 0 and up.")]
    private float defaultDirtIntensity;

    [SerializeField]
    [Header("Despawn/Fadeout Settings")]
    [Tooltip("Seconds the destroy takes to fade the volume out (0 or less: at once).")]
    private float defaultFadeOutDuration = 0.35f;

    /// <summary>
    /// Filled once in OnCreate from dirtTextures, so later edits to that list do not show up here.
    /// ChangeTexture works on dirtTextures itself.
    /// </summary>
    private readonly List<string> dirtTextureIds = [];

    /// <summary>
    /// Null until OnCreate has run, as is the bloom field, so neither wait may start before the
    /// component is created.
    /// </summary>
    private PostProcessVolume volume = null!;
    private BloomSettings bloom = null!;

    /// <summary>
    /// The request properties hold what was last parsed, not what is on screen; the current values
    /// live in the bloom settings and the volume. Until SetSpawnParameters runs they are zero,
    /// false or null, not the serialized defaults.
    /// </summary>
    protected float Intensity { get; private set; }

    protected float Threshold { get; private set; }

    protected float SoftKnee { get; private set; }

    protected float Clamp { get; private set; }

    protected float Diffusion { get; private set; }

    protected float AnamorphicRatio { get; private set; }

    protected Vector4 BloomColor { get; private set; }

    protected bool FastMode { get; private set; }

    protected string? DirtTexture { get; private set; }

    protected float DirtIntensity { get; private set; }

    protected float VolumeWeight { get; private set; }

    /// <summary>
    /// Seconds as parsed, before AwaitSpawnAsync adjusts them to the token.
    /// </summary>
    protected float Duration { get; private set; }

    /// <summary>
    /// Stays 0 until SetDestroyParameters has run, whatever defaultFadeOutDuration says.
    /// </summary>
    protected float FadeOutDuration { get; private set; }

    /// <summary>
    /// An override has to call this base method to fill the request, because the property setters
    /// are private. Nothing visible changes here; the values take effect in AwaitSpawnAsync.
    /// </summary>
    public virtual void SetSpawnParameters(IReadOnlyList<string?>? parameters, bool asap)
    {
        // The asap flag affects the duration alone; the other positions are read the same way with
        // or without it.
        Duration = EffectLifecycle.ReadDuration(parameters, asap, defaultDuration);
        VolumeWeight = EffectLifecycle.ReadNumber(parameters, 1, defaultVolumeWeight);
        Intensity = EffectLifecycle.ReadNumber(parameters, 2, defaultIntensity);
        Threshold = EffectLifecycle.ReadNumber(parameters, 3, defaultThreshold);
        SoftKnee = EffectLifecycle.ReadNumber(parameters, 4, defaultSoftKnee);
        Clamp = EffectLifecycle.ReadNumber(parameters, 5, defaultClamp);
        Diffusion = EffectLifecycle.ReadNumber(parameters, 6, defaultDiffusion);
        AnamorphicRatio = EffectLifecycle.ReadNumber(parameters, 7, defaultAnamorphicRatio);
        BloomColor = EffectLifecycle.ReadColor(parameters, 8, defaultColor);
        // Text other than "True" or "False" at position 9 throws FormatException. By then
        // positions 0 to 8 are already stored, while the dirt texture and dirt intensity keep
        // their earlier values.
        FastMode = EffectLifecycle.ReadStrictFlag(parameters, 9, defaultFastMode);
        DirtTexture = EffectLifecycle.ReadTextureName(parameters, 10, defaultDirtTextureId);
        DirtIntensity = EffectLifecycle.ReadNumber(parameters, 11, defaultDirtIntensity);
    }

    public async Task AwaitSpawnAsync(OperationToken asyncToken)
    {
        // Has to come before ChangeBloomAsync, which compares the request with the current values
        // and tweens from them; a tween still running from an earlier phase would otherwise write
        // to the same values.
        CompleteTweens();
        // The token takes part in the duration, so this is worked out when the wait starts and not
        // while the parameters are parsed.
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, Duration);
        await ChangeBloomAsync(duration, VolumeWeight, Intensity, Threshold, SoftKnee, Clamp, Diffusion, AnamorphicRatio, BloomColor, FastMode, DirtTexture, DirtIntensity, asyncToken);
    }

    public void SetDestroyParameters(IReadOnlyList<string?>? parameters) =>
        FadeOutDuration = EffectLifecycle.ReadFadeOutDuration(parameters, defaultFadeOutDuration);

    /// <summary>
    /// Leaves the bloom settings as they are and lowers just the volume weight. A later spawn with
    /// the same request therefore finds intensity and the rest already in place and has only the
    /// weight to raise, for example from 0 back to 1.
    /// </summary>
    public async Task AwaitDestroyAsync(OperationToken asyncToken)
    {
        CompleteTweens();
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, FadeOutDuration);
        await ChangeVolumeWeightAsync(0f, duration, asyncToken);
    }

    /// <summary>
    /// Moves every bloom value that differs from the request, and the volume weight, to the request over
    /// <paramref name="duration"/>; switches the dirt texture and sets fast mode at once.
    /// </summary>
    public async Task ChangeBloomAsync(float duration, float volumeWeight, float intensity, float threshold, float softKnee, float clamp, float diffusion, float anamorphicRatio, Vector4 tint, bool fastMode, string? dirtTexture, float dirtIntensity, OperationToken asyncToken)
    {
        // Collects the running changes so that they overlap: the whole spawn lasts about one
        // duration, not the sum of them. The list stays empty when nothing differs.
        var operations = new List<Task>();
        if (EffectLifecycle.Differs(volume.Weight, volumeWeight))
        {
            operations.Add(ChangeVolumeWeightAsync(volumeWeight, duration, asyncToken));
        }

        // The comparison is with the value now in the settings, not with the last request. With
        // intensity at 10, a request for 10 adds no task, while a request for 4 starts a tween
        // from 10 down to 4.
        if (EffectLifecycle.Differs(bloom.Intensity.Value, intensity))
        {
            operations.Add(ChangeIntensityAsync(intensity, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(bloom.Threshold.Value, threshold))
        {
            operations.Add(ChangeThresholdAsync(threshold, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(bloom.SoftKnee.Value, softKnee))
        {
            operations.Add(ChangeSoftKneeAsync(softKnee, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(bloom.Clamp.Value, clamp))
        {
            operations.Add(ChangeClampAsync(clamp, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(bloom.Diffusion.Value, diffusion))
        {
            operations.Add(ChangeDiffusionAsync(diffusion, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(bloom.AnamorphicRatio.Value, anamorphicRatio))
        {
            operations.Add(ChangeAnamorphicRatioAsync(anamorphicRatio, duration, asyncToken));
        }

        if (!EffectLifecycle.ColorsEqual(bloom.Color.Value, tint))
        {
            operations.Add(ChangeTintAsync(tint, duration, asyncToken));
        }

        // The texture swap is immediate and adds nothing to wait for. The dirt intensity below
        // still fades over the duration, so a new texture first appears at about the old strength.
        if (EffectLifecycle.ShouldSwitchTexture(bloom.DirtTexture.Value, dirtTexture))
        {
            ChangeTexture(dirtTexture);
        }

        if (EffectLifecycle.Differs(bloom.DirtIntensity.Value, dirtIntensity))
        {
            operations.Add(ChangeDirtIntensityAsync(dirtIntensity, duration, asyncToken));
        }

        // Runs before the await, so fast mode already applies while the tweens are still moving.
        bloom.FastMode.Value = fastMode;
        await AsyncOperations.WhenAll(operations);
    }

    protected override void OnCreate()
    {
        // The RequireComponent attribute on the class is what the null-forgiving operator relies
        // on here.
        volume = GetComponent<PostProcessVolume>()!;
        // The settings object is kept for the component's lifetime, and the tween callbacks write
        // straight into it.
        bloom = EffectLifecycle.SetUpSettings<BloomSettings>(volume);
        EffectLifecycle.FillTextureNames(dirtTextureIds, dirtTextures);
    }

    /// <summary>
    /// The start value is read at the moment of the call, so the fade continues from the present
    /// weight. AwaitDestroyAsync calls this without a difference check, even if the weight is
    /// already 0.
    /// </summary>
    private Task ChangeVolumeWeightAsync(float volumeWeight, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(volumeWeightTweener, volume.Weight, volumeWeight, duration, asyncToken, volume, v => volume.Weight = v);

    private Task ChangeIntensityAsync(float intensity, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(intensityTweener, bloom.Intensity.Value, intensity, duration, asyncToken, bloom, v => bloom.Intensity.Value = v);

    private Task ChangeThresholdAsync(float threshold, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(thresholdTweener, bloom.Threshold.Value, threshold, duration, asyncToken, bloom, v => bloom.Threshold.Value = v);

    private Task ChangeSoftKneeAsync(float softKnee, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(softKneeTweener, bloom.SoftKnee.Value, softKnee, duration, asyncToken, bloom, v => bloom.SoftKnee.Value = v);

    private Task ChangeClampAsync(float clamp, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(clampTweener, bloom.Clamp.Value, clamp, duration, asyncToken, bloom, v => bloom.Clamp.Value = v);

    private Task ChangeDiffusionAsync(float diffusion, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(diffusionTweener, bloom.Diffusion.Value, diffusion, duration, asyncToken, bloom, v => bloom.Diffusion.Value = v);

    private Task ChangeAnamorphicRatioAsync(float anamorphicRatio, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(anamorphicRatioTweener, bloom.AnamorphicRatio.Value, anamorphicRatio, duration, asyncToken, bloom, v => bloom.AnamorphicRatio.Value = v);

    /// <summary>
    /// Uses the colour variant of the helper, so the four components travel together on one
    /// tweener.
    /// </summary>
    private Task ChangeTintAsync(Vector4 tint, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeColor(tintTweener, bloom.Color.Value, tint, duration, asyncToken, bloom, v => bloom.Color.Value = v);

    private Task ChangeDirtIntensityAsync(float dirtIntensity, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(dirtIntensityTweener, bloom.DirtIntensity.Value, dirtIntensity, duration, asyncToken, bloom, v => bloom.DirtIntensity.Value = v);

    /// <summary>
    /// Covers all the tweeners of the class, including those a destroy does not start itself, so
    /// that a spawn cut short by a destroy leaves no value still moving.
    /// </summary>
    private void CompleteTweens()
    {
        EffectLifecycle.Complete(volumeWeightTweener);
        EffectLifecycle.Complete(intensityTweener);
        EffectLifecycle.Complete(thresholdTweener);
        EffectLifecycle.Complete(softKneeTweener);
        EffectLifecycle.Complete(clampTweener);
        EffectLifecycle.Complete(diffusionTweener);
        EffectLifecycle.Complete(anamorphicRatioTweener);
        EffectLifecycle.Complete(tintTweener);
        EffectLifecycle.Complete(dirtIntensityTweener);
    }

    /// <summary>
    /// Passes the parameter object and not its current value, so that the helper can put the chosen
    /// texture into the settings.
    /// </summary>
    private void ChangeTexture(string? imageId) => EffectLifecycle.SwitchTexture(bloom.DirtTexture, dirtTextures, imageId);
}
