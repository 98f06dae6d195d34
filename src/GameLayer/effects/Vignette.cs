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
/// Scripted vignette in either of the stack's two modes: classic (shaped from centre, intensity, smoothness,
/// roundness and the rounded flag) or masked (shaped by a mask texture chosen by name, with an opacity). The colour
/// is tweened in both. Fades the volume out on destroy.
/// </summary>
/// <remarks>
/// Spawn positions: 0 duration, 1 volume weight, 2 mode ("Classic" or "Masked", exact letter case), 3 colour
/// (colour text), 4 centre x and also the mask name, 5 centre y, 6 intensity and also the opacity, 7 smoothness,
/// 8 roundness, 9 rounded (lenient flag). Destroy position 0: the fade-out duration.
/// The mode text is read by the mode-name rule (white space around it ignored, exact letter case, or a mode's number):
/// the spawn runs the classic change for classic, the masked change for masked, and fails with an argument failure,
/// changing nothing, for any other text. Both changes carry the spawn's token, so skipping completes a masked spawn
/// and cancelling fails it, as for every other change.
/// </remarks>
[RequireComponent(typeof(PostProcessVolume))]
public class Vignette : Component, ISpawnParametersReceiver, ISpawnAwaitable, IDestroyParametersReceiver, IDestroyAwaitable
{
    private const string ClassicMode = "Classic";
    private const string MaskedMode = "Masked";

    private readonly ValueTweener volumeWeightTweener = new();
    private readonly ValueTweener colorTweener = new();
    private readonly ValueTweener centerTweener = new();
    private readonly ValueTweener intensityTweener = new();
    private readonly ValueTweener smoothnessTweener = new();
    private readonly ValueTweener roundnessTweener = new();
    private readonly ValueTweener opacityTweener = new();

    [SerializeField]
    [Header("Spawn/Fadein Settings")]
    [Tooltip("Seconds the spawn takes to fade the volume in and tween the values (made positive).")]
    private float defaultDuration = 0.35f;

    [SerializeField]
    [Header("Volume Settings")]
    [Tooltip("Volume weight to reach, 0 (not shown) to 1 (fully shown).")]
    private float defaultVolumeWeight = 1f;

    [SerializeField]
    [Header("Vignette Settings")]
    [Tooltip("Vignette mode: Classic (shaped by centre, intensity, smoothness, roundness) or Masked (shaped by a mask texture).")]
    private string? defaultMode = MaskedMode;

    [SerializeField]
    [Tooltip("Colour of the vignette, linear RGBA, channels 0 to 1 (both modes).")]
    private Vector4 defaultColor = new(0f, 0f, 0f, 1f);

    [SerializeField]
    [Tooltip("Classic: centre on the screen, each component 0 to 1 (0.5, 0.5: middle).")]
    private Vector2 defaultCenter = new(0.5f, 0.5f);

    [SerializeField]
    [Tooltip("Classic: amount of darkening, 0 to 1.")]
    private float defaultIntensity;

    [SerializeField]
    [Tooltip("Classic: softness of the border, 0.01 to 1.")]
    private float defaultSmoothness = 0.2f;

    [SerializeField]
    [Tooltip("Classic: 0 (square) to 1 (round).")]
    private float defaultRoundness = 1f;

    [SerializeField]
    [Tooltip("Classic: perfectly round whatever the screen's shape.")]
    private bool defaultRounded;

    [SerializeField]
    [Tooltip("Masked: name of the mask texture (from maskTextures; white untouched, black the vignette colour); \"None\" or empty: no mask.")]
    private string? defaultMask = string.Empty;

    [SerializeField]
    [Tooltip("Mask textures the spawn may name, by content path.")]
    private List<Texture?> maskTextures = [];

    [SerializeField]
    [Tooltip("Masked: opacity of the mask, 0 to 1.")]
    private float defaultOpacity = 1f;

    [SerializeField]
    [Header("Despawn/Fadeout Settings")]
    [Tooltip("Seconds the destroy takes to fade the volume out (0 or less: at once).")]
    private float defaultFadeOutDuration = 0.35f;

    private readonly List<string> maskTextureIds = [];

    private PostProcessVolume volume = null!;
    private VignetteSettings vignette = null!;

    protected float Duration { get; private set; }

    protected float VolumeWeight { get; private set; }

    protected string? Mode { get; private set; }

    protected Vector4 Color { get; private set; }

    protected Vector2 Center { get; private set; }

    protected float Intensity { get; private set; }

    protected float Smoothness { get; private set; }

    protected float Roundness { get; private set; }

    protected bool Rounded { get; private set; }

    protected string? Mask { get; private set; }

    protected float Opacity { get; private set; }

    protected float FadeOutDuration { get; private set; }

    public virtual void SetSpawnParameters(IReadOnlyList<string?>? parameters, bool asap)
    {
        Duration = EffectLifecycle.ReadDuration(parameters, asap, defaultDuration);
        VolumeWeight = EffectLifecycle.ReadNumber(parameters, 1, defaultVolumeWeight);
        Mode = EffectLifecycle.ReadModeName<VignetteMode>(parameters, 2, defaultMode);
        Color = EffectLifecycle.ReadColor(parameters, 3, defaultColor);
        Center = EffectLifecycle.ReadVector2(parameters, 4, defaultCenter);
        Intensity = EffectLifecycle.ReadNumber(parameters, 6, defaultIntensity);
        Smoothness = EffectLifecycle.ReadNumber(parameters, 7, defaultSmoothness);
        Roundness = EffectLifecycle.ReadNumber(parameters, 8, defaultRoundness);
        Rounded = EffectLifecycle.ReadLenientFlag(parameters, 9, defaultRounded);
        Mask = EffectLifecycle.ReadTextureName(parameters, 4, defaultMask);
        Opacity = EffectLifecycle.ReadNumber(parameters, 6, defaultOpacity);
    }

    /// <remarks>
    /// Completes the running tweens, then runs the change the mode names with this token.
    /// </remarks>
    /// <exception cref="ArgumentException">The task fails with it when <see cref="Mode"/> names no vignette mode; nothing is changed then.</exception>
    public async Task AwaitSpawnAsync(OperationToken asyncToken)
    {
        CompleteTweens();
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, Duration);
        switch (ScriptValues.ParseModeName<VignetteMode>(Mode))
        {
            case VignetteMode.Classic:
                await ChangeVignetteClassicAsync(duration, VolumeWeight, Mode, Color, Center, Intensity, Smoothness, Roundness, Rounded, asyncToken);
                break;
            case VignetteMode.Masked:
                await ChangeVignetteMaskedAsync(duration, VolumeWeight, Mode, Color, Mask, Opacity, asyncToken);
                break;
            default:
                throw new ArgumentException($"'{Mode}' names no vignette mode; expected {ClassicMode} or {MaskedMode}.");
        }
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
    /// Classic mode: moves the volume weight, colour, centre, intensity, smoothness and roundness that differ from the
    /// request to it over <paramref name="duration"/>; writes the mode and the rounded flag at once on every call.
    /// Mask and opacity are left alone.
    /// </summary>
    /// <exception cref="ArgumentException">The task fails with it when <paramref name="mode"/> names no vignette mode; the weight change started before runs on.</exception>
    public async Task ChangeVignetteClassicAsync(float duration, float volumeWeight, string? mode, Vector4 color, Vector2 center, float intensity, float smoothness, float roundness, bool rounded, OperationToken asyncToken = default)
    {
        var operations = new List<Task>();
        if (EffectLifecycle.Differs(volume.Weight, volumeWeight))
        {
            operations.Add(ChangeVolumeWeightAsync(volumeWeight, duration, asyncToken));
        }

        vignette.Mode.Value = ScriptValues.ParseModeName<VignetteMode>(mode);

        if (!EffectLifecycle.ColorsEqual(vignette.Color.Value, color))
        {
            operations.Add(ChangeColorAsync(color, duration, asyncToken));
        }

        if (!EffectLifecycle.VectorsEqual(vignette.Center.Value, center))
        {
            operations.Add(ChangeCenterAsync(center, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(vignette.Intensity.Value, intensity))
        {
            operations.Add(ChangeIntensityAsync(intensity, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(vignette.Smoothness.Value, smoothness))
        {
            operations.Add(ChangeSmoothnessAsync(smoothness, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(vignette.Roundness.Value, roundness))
        {
            operations.Add(ChangeRoundnessAsync(roundness, duration, asyncToken));
        }

        vignette.Rounded.Value = rounded;
        await AsyncOperations.WhenAll(operations);
    }

    /// <summary>
    /// Masked mode: moves the volume weight, colour and opacity that differ from the request to it over
    /// <paramref name="duration"/>; writes the mode at once on every call and switches the mask texture by name at
    /// once. Centre, intensity, smoothness, roundness and the rounded flag are left alone.
    /// </summary>
    /// <exception cref="ArgumentException">The task fails with it when <paramref name="mode"/> names no vignette mode; the weight change started before runs on.</exception>
    public async Task ChangeVignetteMaskedAsync(float duration, float volumeWeight, string? mode, Vector4 color, string? mask, float opacity, OperationToken asyncToken = default)
    {
        var operations = new List<Task>();
        if (EffectLifecycle.Differs(volume.Weight, volumeWeight))
        {
            operations.Add(ChangeVolumeWeightAsync(volumeWeight, duration, asyncToken));
        }

        vignette.Mode.Value = ScriptValues.ParseModeName<VignetteMode>(mode);

        if (!EffectLifecycle.ColorsEqual(vignette.Color.Value, color))
        {
            operations.Add(ChangeColorAsync(color, duration, asyncToken));
        }

        if (EffectLifecycle.ShouldSwitchTexture(vignette.Mask.Value, mask))
        {
            ChangeTexture(mask);
        }

        if (EffectLifecycle.Differs(vignette.Opacity.Value, opacity))
        {
            operations.Add(ChangeOpacityAsync(opacity, duration, asyncToken));
        }

        await AsyncOperations.WhenAll(operations);
    }

    protected override void OnCreate()
    {
        volume = GetComponent<PostProcessVolume>()!;
        vignette = EffectLifecycle.SetUpSettings<VignetteSettings>(volume);
        EffectLifecycle.FillTextureNames(maskTextureIds, maskTextures);
    }

    private Task ChangeVolumeWeightAsync(float volumeWeight, float duration, OperationToken asyncToken = default) =>
        EffectLifecycle.ChangeFloat(volumeWeightTweener, volume.Weight, volumeWeight, duration, asyncToken, volume, v => volume.Weight = v);

    private Task ChangeColorAsync(Vector4 color, float duration, OperationToken asyncToken = default) =>
        EffectLifecycle.ChangeColor(colorTweener, vignette.Color.Value, color, duration, asyncToken, vignette, v => vignette.Color.Value = v);

    private Task ChangeCenterAsync(Vector2 center, float duration, OperationToken asyncToken = default) =>
        EffectLifecycle.ChangeVector(centerTweener, new Vector3(vignette.Center.Value, 0f), new Vector3(center, 0f), duration, asyncToken, vignette, v => vignette.Center.Value = new Vector2(v.X, v.Y));

    private Task ChangeIntensityAsync(float intensity, float duration, OperationToken asyncToken = default) =>
        EffectLifecycle.ChangeFloat(intensityTweener, vignette.Intensity.Value, intensity, duration, asyncToken, vignette, v => vignette.Intensity.Value = v);

    private Task ChangeSmoothnessAsync(float smoothness, float duration, OperationToken asyncToken = default) =>
        EffectLifecycle.ChangeFloat(smoothnessTweener, vignette.Smoothness.Value, smoothness, duration, asyncToken, vignette, v => vignette.Smoothness.Value = v);

    private Task ChangeRoundnessAsync(float roundness, float duration, OperationToken asyncToken = default) =>
        EffectLifecycle.ChangeFloat(roundnessTweener, vignette.Roundness.Value, roundness, duration, asyncToken, vignette, v => vignette.Roundness.Value = v);

    private Task ChangeOpacityAsync(float opacity, float duration, OperationToken asyncToken = default) =>
        EffectLifecycle.ChangeFloat(opacityTweener, vignette.Opacity.Value, opacity, duration, asyncToken, vignette, v => vignette.Opacity.Value = v);

    private void CompleteTweens()
    {
        EffectLifecycle.Complete(colorTweener);
        EffectLifecycle.Complete(centerTweener);
        EffectLifecycle.Complete(intensityTweener);
        EffectLifecycle.Complete(smoothnessTweener);
        EffectLifecycle.Complete(roundnessTweener);
        EffectLifecycle.Complete(opacityTweener);
        EffectLifecycle.Complete(volumeWeightTweener);
    }

    private void ChangeTexture(string? imageId) => EffectLifecycle.SwitchTexture(vignette.Mask, maskTextures, imageId);
}
