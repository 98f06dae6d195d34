/*
 * Applies a scripted colour-fringe request to one post-processing volume and later fades it away.
 * OnCreate fetches the volume and its settings, which the two waits depend on. SetSpawnParameters
 * stores the request in the protected properties, and AwaitSpawnAsync passes it to
 * ChangeChromaticAberration, which tweens weight and intensity together and sets the texture and
 * fast mode directly. For the end of the effect, SetDestroyParameters stores the fade-out time and
 * AwaitDestroyAsync lowers the weight to 0.
 */
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Effects;
using Storyvane.Story.Services;
using Storyvane.Story.Tweening;

namespace StoryvanePostProcess;

/// <summary>
/// Scripted chromatic aberration: fades its volume in while tweening the fringe intensity to the spawn request,
/// switches the spectral look-up texture by name and sets fast mode at once; fades the volume out on destroy.
/// </summary>
/// <remarks>
/// Spawn positions: 0 duration, 1 volume weight, 2 spectral texture name, 3 intensity, 4 fast mode (strict flag).
/// Destroy position 0: the fade-out duration.
/// </remarks>
[RequireComponent(typeof(PostProcessVolume))]
public class ChromaticAberration : Component, ISpawnParametersReceiver, ISpawnAwaitable, IDestroyParametersReceiver, IDestroyAwaitable
{
    /// <summary>
    /// The weight and the intensity can move at the same time, so they do not share a tweener.
    /// </summary>
    private readonly ValueTweener volumeWeightTweener = new();
    private readonly ValueTweener intensityTweener = new();

    [SerializeField]
    [Header("Spawn/Fadein Settings")]
    [Tooltip("Seconds the spawn takes to fade the volume in and tween the values (made positive).")]
    private float defaultDuration = 0.35f;

    [SerializeField]
    [Header("Volume Settings")]
    [Tooltip("Volume weight to reach, 0 (not shown) to 1 (fully shown).")]
    private float defaultVolumeWeight = 1f;

    [SerializeField]
    [Header("Chromatic Aberration Settings")]
    [Tooltip("Name of the spectral texture of the fringe colours (from spectralLuts); \"None\" or empty: the built-in fringe.")]
    private string? defaultSpectralLutId = string.Empty;

    [SerializeField]
    [Tooltip("Spectral textures the spawn may name, by content path.")]
    private List<Texture?> spectralLuts = [];

    [SerializeField]
    [Tooltip("Strength of the colour fringes, 0 to 1.")]
    private float defaultIntensity = 1f;

    [SerializeField]
    [Tooltip("Fewer samples.")]
    private bool defaultFastMode;

    [SerializeField]
    [Header("Despawn/Fadeout Settings")]
    [Tooltip("Seconds the destroy takes to fade the volume out (0 or less: at once).")]
    private float defaultFadeOutDuration = 0.35f;

    /// <summary>
    /// A snapshot of names taken in OnCreate; ChangeTexture is given the spectralLuts list, not
    /// these names.
    /// </summary>
    private readonly List<string> spectralLutsId = [];

    /// <summary>
    /// Set in OnCreate together with the settings field; both are null before that.
    /// </summary>
    private PostProcessVolume volume = null!;
    private ChromaticAberrationSettings chromaticAberration = null!;

    /// <summary>
    /// The setters are private, so a subclass can read the parsed request but fills it only through
    /// the base SetSpawnParameters.
    /// </summary>
    protected float Duration { get; private set; }

    protected float VolumeWeight { get; private set; }

    protected string? SpectralLut { get; private set; }

    protected float Intensity { get; private set; }

    protected bool FastMode { get; private set; }

    /// <summary>
    /// Separate from the spawn duration, and 0 until SetDestroyParameters has run.
    /// </summary>
    protected float FadeOutDuration { get; private set; }

    /// <exception cref="FormatException">Position 4 is present but not "True" or "False"; positions 0 to 3 are already written.</exception>
    public virtual void SetSpawnParameters(IReadOnlyList<string?>? parameters, bool asap)
    {
        // Position 0 is the one value that depends on asap.
        Duration = EffectLifecycle.ReadDuration(parameters, asap, defaultDuration);
        VolumeWeight = EffectLifecycle.ReadNumber(parameters, 1, defaultVolumeWeight);
        SpectralLut = EffectLifecycle.ReadTextureName(parameters, 2, defaultSpectralLutId);
        Intensity = EffectLifecycle.ReadNumber(parameters, 3, defaultIntensity);
        FastMode = EffectLifecycle.ReadStrictFlag(parameters, 4, defaultFastMode);
    }

    public async Task AwaitSpawnAsync(OperationToken asyncToken)
    {
        // Ends earlier tweens first, so that the difference checks and start values in
        // ChangeChromaticAberration are not taken from a value that is still moving.
        CompleteTweens();
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, Duration);
        await ChangeChromaticAberration(duration, VolumeWeight, SpectralLut, Intensity, FastMode, asyncToken);
    }

    public void SetDestroyParameters(IReadOnlyList<string?>? parameters) =>
        FadeOutDuration = EffectLifecycle.ReadFadeOutDuration(parameters, defaultFadeOutDuration);

    public async Task AwaitDestroyAsync(OperationToken asyncToken)
    {
        CompleteTweens();
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, FadeOutDuration);
        // The texture, intensity and fast mode keep their values, so repeating the same spawn
        // afterwards only has to raise the weight again.
        await ChangeVolumeWeightAsync(0f, duration, asyncToken);
    }

    /// <summary>
    /// Moves the volume weight and the intensity to the request over <paramref name="duration"/> when they differ;
    /// switches the spectral texture and sets fast mode at once.
    /// </summary>
    public async Task ChangeChromaticAberration(float duration, float volumeWeight, string? spectralLut, float intensity, bool fastMode, OperationToken asyncToken)
    {
        // Holds the tweens alone. With weight going from 0 to 1 and intensity already at the
        // request, it contains one task.
        var operations = new List<Task>();
        if (EffectLifecycle.Differs(volume.Weight, volumeWeight))
        {
            operations.Add(ChangeVolumeWeightAsync(volumeWeight, duration, asyncToken));
        }

        // Compares the texture in use with the requested name, so asking again for the same one
        // can skip the switch.
        if (EffectLifecycle.ShouldSwitchTexture(chromaticAberration.SpectralLut.Value, spectralLut))
        {
            ChangeTexture(spectralLut);
        }

        if (EffectLifecycle.Differs(chromaticAberration.Intensity.Value, intensity))
        {
            operations.Add(ChangeIntensityAsync(intensity, duration, asyncToken));
        }

        // Set before the await, so it takes effect at the start of the fade and not at its end.
        chromaticAberration.FastMode.Value = fastMode;
        await AsyncOperations.WhenAll(operations);
    }

    protected override void OnCreate()
    {
        // Relies on the RequireComponent attribute of the class for a volume on the same object.
        volume = GetComponent<PostProcessVolume>()!;
        chromaticAberration = EffectLifecycle.SetUpSettings<ChromaticAberrationSettings>(volume);
        EffectLifecycle.FillTextureNames(spectralLutsId, spectralLuts);
    }

    /// <summary>
    /// Starts from the weight at the time of the call, so a destroy during a half-finished state
    /// fades from there and not from 1.
    /// </summary>
    private Task ChangeVolumeWeightAsync(float volumeWeight, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(volumeWeightTweener, volume.Weight, volumeWeight, duration, asyncToken, volume, v => volume.Weight = v);

    private Task ChangeIntensityAsync(float intensity, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(intensityTweener, chromaticAberration.Intensity.Value, intensity, duration, asyncToken, chromaticAberration, v => chromaticAberration.Intensity.Value = v);

    /// <summary>
    /// Both waits call this, so a tweener added to the class belongs here too; otherwise its old
    /// tween could overlap a new one.
    /// </summary>
    private void CompleteTweens()
    {
        EffectLifecycle.Complete(intensityTweener);
        EffectLifecycle.Complete(volumeWeightTweener);
    }

    /// <summary>
    /// Hands over the settings parameter itself, so the chosen texture lands in the settings
    /// without a tween.
    /// </summary>
    private void ChangeTexture(string? imageId) => EffectLifecycle.SwitchTexture(chromaticAberration.SpectralLut, spectralLuts, imageId);
}
