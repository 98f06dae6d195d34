using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Effects;
using Storyvane.Story.Services;
using Storyvane.Story.Tweening;

namespace StoryvanePostProcess;

/// <summary>
/// Scripted grading by an external look-up texture: puts its colour-grading settings into the external mode once,
/// at creation; on spawn switches the look-up texture by name at once and fades its volume in; fades the volume out
/// on destroy.
/// </summary>
/// <remarks>
/// Spawn positions: 0 duration, 1 volume weight, 2 look-up texture name. Destroy position 0: the fade-out duration.
/// A texture found by name replaces the current one at once; the renderer, not the effect, refuses a texture of the
/// wrong shape.
/// </remarks>
[RequireComponent(typeof(PostProcessVolume))]
public class ColorGradingEXT : Component, ISpawnParametersReceiver, ISpawnAwaitable, IDestroyParametersReceiver, IDestroyAwaitable
{
    private readonly ValueTweener volumeWeightTweener = new();

    [SerializeField]
    [Header("Spawn/Fadein Settings")]
    [Tooltip("Seconds the spawn takes to fade the volume in and tween the values (made positive).")]
    private float defaultDuration = 0.35f;

    [SerializeField]
    [Header("Volume Settings")]
    [Tooltip("Volume weight to reach, 0 (not shown) to 1 (fully shown).")]
    private float defaultVolumeWeight = 1f;

    [SerializeField]
    [Header("Color Grading Settings")]
    [Tooltip("Name of the external look-up texture (from lookUpTextures) that does all the grading; \"None\": none.")]
    private string? defaultLookUpTexture = EffectLifecycle.NoTexture;

    [SerializeField]
    [Tooltip("External look-up textures (strips or .cube files) the spawn may name, by content path.")]
    private List<Texture?> lookUpTextures = [];

    [SerializeField]
    [Header("Despawn/Fadeout Settings")]
    [Tooltip("Seconds the destroy takes to fade the volume out (0 or less: at once).")]
    private float defaultFadeOutDuration = 0.35f;

    private readonly List<string> lookUpTextureIds = [];

    private PostProcessVolume volume = null!;
    private ColorGradingSettings colorGrading = null!;

    protected string? LookUpTexture { get; private set; }

    protected float VolumeWeight { get; private set; }

    protected float Duration { get; private set; }

    protected float FadeOutDuration { get; private set; }

    public virtual void SetSpawnParameters(IReadOnlyList<string?>? parameters, bool asap)
    {
        Duration = EffectLifecycle.ReadDuration(parameters, asap, defaultDuration);
        VolumeWeight = EffectLifecycle.ReadNumber(parameters, 1, defaultVolumeWeight);
        LookUpTexture = EffectLifecycle.ReadTextureName(parameters, 2, defaultLookUpTexture);
    }

    public async Task AwaitSpawnAsync(OperationToken asyncToken)
    {
        CompleteTweens();
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, Duration);
        await ChangeColorGradingAsync(duration, VolumeWeight, LookUpTexture, asyncToken);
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
    /// Moves the volume weight to the request over <paramref name="duration"/> when it differs; switches the
    /// external look-up texture at once.
    /// </summary>
    public async Task ChangeColorGradingAsync(float duration, float volumeWeight, string? lookUpTexture, OperationToken asyncToken)
    {
        var operations = new List<Task>();
        if (EffectLifecycle.Differs(volume.Weight, volumeWeight))
        {
            operations.Add(ChangeVolumeWeightAsync(volumeWeight, duration, asyncToken));
        }

        if (EffectLifecycle.ShouldSwitchTexture(colorGrading.ExternalLut.Value, lookUpTexture))
        {
            ChangeTexture(lookUpTexture);
        }

        await AsyncOperations.WhenAll(operations);
    }

    protected override void OnCreate()
    {
        volume = GetComponent<PostProcessVolume>()!;
        colorGrading = EffectLifecycle.SetUpSettings<ColorGradingSettings>(volume);
        colorGrading.GradingMode.Value = GradingMode.External;
        EffectLifecycle.FillTextureNames(lookUpTextureIds, lookUpTextures);
    }

    private Task ChangeVolumeWeightAsync(float volumeWeight, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(volumeWeightTweener, volume.Weight, volumeWeight, duration, asyncToken, volume, v => volume.Weight = v);

    private void CompleteTweens() => EffectLifecycle.Complete(volumeWeightTweener);

    private void ChangeTexture(string? imageId) => EffectLifecycle.SwitchTexture(colorGrading.ExternalLut, lookUpTextures, imageId);
}
