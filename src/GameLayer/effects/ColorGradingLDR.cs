/*
 * Drives a post-process volume's colour grading from script parameters in two phases. A parameter
 * call first resolves the texts into properties; the matching await call then finishes running
 * tweens and moves the stack towards those properties. OnCreate has to run before either await,
 * because it fetches the volume and the grading settings they write to. On spawn, values that
 * already match the request are left alone and the others start together, one tweener per value,
 * awaited as a group. Destroy fades just the volume weight and leaves the grading values where
 * they are. Parsing, comparison, tweening and texture switching follow the shared rules in
 * EffectLifecycle.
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
/// Scripted low-range colour grading: puts its colour-grading settings into the low-dynamic-range mode once, at
/// creation; on spawn fades its volume in while tweening white balance, colour filter, hue, saturation, contrast,
/// the channel-mixer rows, the lift/gamma/gain trackballs and the look-up contribution, and switches the look-up
/// texture by name at once; fades the volume out on destroy.
/// </summary>
/// <remarks>
/// Spawn positions: 0 duration, 1 volume weight, 2 look-up texture name, 3 look-up contribution, 4 temperature,
/// 5 tint, 6 colour filter (colour text), 7 hue shift, 8 saturation, 9 contrast, 10 to 12 red row, 13 to 15 green
/// row, 16 to 18 blue row (each row x, y, z: weights of the red, green and blue input), 19 to 22 lift, 23 to 26
/// gamma, 27 to 30 gain (x, y, z, w). Destroy position 0: the fade-out duration.
/// A trackball tween carries x, y and z and writes 0 into w at every step; a requested w reaches the stack only
/// through a change with no duration. A look-up texture found by name replaces the current one at once; the
/// renderer, not the effect, refuses a texture of the wrong shape.
/// </remarks>
[RequireComponent(typeof(PostProcessVolume))]
public class ColorGradingLDR : Component, ISpawnParametersReceiver, ISpawnAwaitable, IDestroyParametersReceiver, IDestroyAwaitable
{
    /// <summary>
    /// One tweener per value lets the changes run side by side and be skipped independently. A
    /// tweener added here also needs a line in CompleteTweens, or its tween would survive into the
    /// next spawn or destroy and keep writing over the new change.
    /// </summary>
    private readonly ValueTweener volumeWeightTweener = new();
    private readonly ValueTweener temperatureTweener = new();
    private readonly ValueTweener tintTweener = new();
    private readonly ValueTweener colorFilterTweener = new();
    private readonly ValueTweener hueShiftTweener = new();
    private readonly ValueTweener saturationTweener = new();
    private readonly ValueTweener contrastTweener = new();
    private readonly ValueTweener redChannelTweener = new();
    private readonly ValueTweener greenChannelTweener = new();
    private readonly ValueTweener blueChannelTweener = new();
    private readonly ValueTweener liftTweener = new();
    private readonly ValueTweener gammaTweener = new();
    private readonly ValueTweener gainTweener = new();
    private readonly ValueTweener contributionTweener = new();

    /// <summary>
    /// The default fields are the fall-backs for absent or unreadable positions. The Read helpers
    /// also capture the argument's source text, here "defaultDuration", as the field name they
    /// record, so renaming a field changes what RecordReads reports.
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
    [Header("Color Grading Settings")]
    [Tooltip("Name of the low-range look-up texture applied after grading (from lookUpTextures); \"None\": none.")]
    private string? defaultLookUpTexture = EffectLifecycle.NoTexture;

    /// <summary>
    /// Null entries are skipped when a name is looked up. If two textures share a name, the later
    /// one wins, and a texture named "None" cannot be selected because that name clears the
    /// look-up.
    /// </summary>
    [SerializeField]
    [Tooltip("Low-range look-up textures (strips) the spawn may name, by content path.")]
    private List<Texture?> lookUpTextures = [];

    [SerializeField]
    [Tooltip("How much of the look-up texture is applied, 0 to 1.")]
    private float defaultContribution = 1f;

    [SerializeField]
    [Tooltip("White balance towards blue (negative) or yellow (positive), -100 to 100.")]
    private float defaultTemperature;

    [SerializeField]
    [Tooltip("White balance towards green (negative) or magenta (positive), -100 to 100.")]
    private float defaultTint;

    [SerializeField]
    [Tooltip("Colour multiplied into the picture, linear RGBA.")]
    private Vector4 defaultColorFilter = new(1f, 1f, 1f, 1f);

    [SerializeField]
    [Tooltip("Hue rotation in degrees, -180 to 180.")]
    private float defaultHueShift;

    [SerializeField]
    [Tooltip("Saturation, -100 (grey) to 100 (double).")]
    private float defaultSaturation;

    [SerializeField]
    [Tooltip("Contrast, -100 to 100.")]
    private float defaultContrast;

    [SerializeField]
    [Tooltip("Channel mixer, red output: percent of the red, green and blue inputs, -200 to 200 each.")]
    private Vector3 defaultRedChannel = new(100f, 0f, 0f);

    [SerializeField]
    [Tooltip("Channel mixer, green output: percent of the red, green and blue inputs, -200 to 200 each.")]
    private Vector3 defaultGreenChannel = new(0f, 100f, 0f);

    [SerializeField]
    [Tooltip("Channel mixer, blue output: percent of the red, green and blue inputs, -200 to 200 each.")]
    private Vector3 defaultBlueChannel = new(0f, 0f, 100f);

    [SerializeField]
    [Tooltip("Shadows trackball: x, y, z a colour (1, 1, 1: neutral), w an offset -1 to 1.")]
    private Vector4 defaultLift = new(1f, 1f, 1f, 0f);

    [SerializeField]
    [Tooltip("Mid-tones trackball: x, y, z a colour (1, 1, 1: neutral), w an offset -1 to 1.")]
    private Vector4 defaultGamma = new(1f, 1f, 1f, 0f);

    [SerializeField]
    [Tooltip("Highlights trackball: x, y, z a colour (1, 1, 1: neutral), w an offset -1 to 1.")]
    private Vector4 defaultGain = new(1f, 1f, 1f, 0f);

    /// <summary>
    /// Unlike the spawn duration this keeps its sign: -1 stays -1, fails the "above 0" test of the
    /// change and so sets the weight to 0 at once.
    /// </summary>
    [SerializeField]
    [Header("Despawn/Fadeout Settings")]
    [Tooltip("Seconds the destroy takes to fade the volume out (0 or less: at once).")]
    private float defaultFadeOutDuration = 0.35f;

    private readonly List<string> lookUpTextureIds = [];

    /// <summary>
    /// Both references are null until OnCreate assigns them. The parameter methods do not touch
    /// them, but the await methods and ChangeColorGradingAsync do.
    /// </summary>
    private PostProcessVolume volume = null!;
    private ColorGradingSettings colorGrading = null!;

    /// <summary>
    /// These properties carry the resolved request from the parameter calls to the await calls.
    /// Before SetSpawnParameters runs they hold type defaults rather than the serialized ones, so a
    /// spawn awaited too early would head for weight 0 and a zero colour filter. The setters are
    /// private: a subclass influences them by passing a changed list to the base method.
    /// </summary>
    protected float Contribution { get; private set; }

    protected string? LookUpTexture { get; private set; }

    protected float Temperature { get; private set; }

    protected float Tint { get; private set; }

    protected Vector4 ColorFilter { get; private set; }

    protected float HueShift { get; private set; }

    protected float Saturation { get; private set; }

    protected float Contrast { get; private set; }

    protected Vector3 RedChannel { get; private set; }

    protected Vector3 GreenChannel { get; private set; }

    protected Vector3 BlueChannel { get; private set; }

    protected Vector4 Lift { get; private set; }

    protected Vector4 Gamma { get; private set; }

    protected Vector4 Gain { get; private set; }

    protected float VolumeWeight { get; private set; }

    protected float Duration { get; private set; }

    /// <summary>
    /// Stays 0 until SetDestroyParameters runs, in which case the destroy drops the weight at once
    /// instead of using the serialized default.
    /// </summary>
    protected float FadeOutDuration { get; private set; }

    /// <summary>
    /// Reads positions without touching the stack, so it can run on its own, as RecordReads does to
    /// list them. Positions are fixed numbers: inserting a parameter shifts the ones after it and
    /// breaks existing scripts. A null or short list is fine, since missing positions take their
    /// fall-backs.
    /// </summary>
    public virtual void SetSpawnParameters(IReadOnlyList<string?>? parameters, bool asap)
    {
        // With asap the result is 0 whatever the list holds; otherwise a text of "-2" gives 2
        // seconds.
        Duration = EffectLifecycle.ReadDuration(parameters, asap, defaultDuration);
        VolumeWeight = EffectLifecycle.ReadNumber(parameters, 1, defaultVolumeWeight);
        // Just an absent element takes the default name. An empty text is kept as it is and later
        // clears the texture, just like "None".
        LookUpTexture = EffectLifecycle.ReadTextureName(parameters, 2, defaultLookUpTexture);
        Contribution = EffectLifecycle.ReadNumber(parameters, 3, defaultContribution);
        Temperature = EffectLifecycle.ReadNumber(parameters, 4, defaultTemperature);
        Tint = EffectLifecycle.ReadNumber(parameters, 5, defaultTint);
        // A colour takes one position and falls back as a whole: text that does not parse yields
        // the complete default, with no mixing of channels.
        ColorFilter = EffectLifecycle.ReadColor(parameters, 6, defaultColorFilter);
        HueShift = EffectLifecycle.ReadNumber(parameters, 7, defaultHueShift);
        Saturation = EffectLifecycle.ReadNumber(parameters, 8, defaultSaturation);
        Contrast = EffectLifecycle.ReadNumber(parameters, 9, defaultContrast);
        // Rows and trackballs take one position per component, and each component falls back
        // separately. If 11 holds "50" while 10 and 12 are absent, the default row (100, 0, 0)
        // becomes (100, 50, 0).
        RedChannel = EffectLifecycle.ReadVector3(parameters, 10, defaultRedChannel);
        GreenChannel = EffectLifecycle.ReadVector3(parameters, 13, defaultGreenChannel);
        BlueChannel = EffectLifecycle.ReadVector3(parameters, 16, defaultBlueChannel);
        Lift = EffectLifecycle.ReadVector4(parameters, 19, defaultLift);
        Gamma = EffectLifecycle.ReadVector4(parameters, 23, defaultGamma);
        Gain = EffectLifecycle.ReadVector4(parameters, 27, defaultGain);
    }

    public async Task AwaitSpawnAsync(OperationToken asyncToken)
    {
        // Finishing earlier tweens has to come first, because the comparisons that follow read the
        // stack's current values. If contrast is at 10 on its way to 40 and 40 is requested again,
        // completion puts it at 40 and no new tween starts. Without this step a value passing
        // through the requested number could be skipped and then carried away by the old tween.
        CompleteTweens();
        // The token is checked here rather than when parameters are read, so a completion
        // requested in between turns the changes into direct writes.
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, Duration);
        await ChangeColorGradingAsync(duration, VolumeWeight, Contribution, LookUpTexture, Temperature, Tint, ColorFilter, HueShift, Saturation, Contrast, RedChannel, GreenChannel, BlueChannel, Lift, Gamma, Gain, asyncToken);
    }

    public void SetDestroyParameters(IReadOnlyList<string?>? parameters) =>
        FadeOutDuration = EffectLifecycle.ReadFadeOutDuration(parameters, defaultFadeOutDuration);

    public async Task AwaitDestroyAsync(OperationToken asyncToken)
    {
        // A spawn fade still running would go on writing the weight against the fade-out, so it is
        // brought to its end first; the fade-out then starts from that end weight.
        CompleteTweens();
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, FadeOutDuration);
        // There is no comparison with the current weight here, unlike on spawn: with a positive
        // duration a tween is started even if the weight is already 0.
        await ChangeVolumeWeightAsync(0f, duration, asyncToken);
    }

    /// <summary>
    /// Moves every grading value that differs from the request, and the volume weight, to the request over
    /// <paramref name="duration"/>; switches the look-up texture at once. Colours, rows and trackballs count as equal
    /// when their squared distance is below <see cref="EffectLifecycle.EqualityThreshold"/>.
    /// </summary>
    public async Task ChangeColorGradingAsync(float duration, float volumeWeight, float contribution, string? lookUpTexture, float temperature, float tint, Vector4 colorFilter, float hueShift, float saturation, float contrast, Vector3 redChannel, Vector3 greenChannel, Vector3 blueChannel, Vector4 lift, Vector4 gamma, Vector4 gain, OperationToken asyncToken)
    {
        // Calling a change starts it at once, with its first step or direct write done before the
        // call returns. The list therefore gathers changes already under way, and they run in
        // parallel. This method does not complete older tweens itself; AwaitSpawnAsync does that
        // beforehand.
        var operations = new List<Task>();
        // Single numbers are compared exactly, so the smallest difference starts a change, and a
        // value that is not a number counts as different on each call.
        if (EffectLifecycle.Differs(volume.Weight, volumeWeight))
        {
            operations.Add(ChangeVolumeWeightAsync(volumeWeight, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(colorGrading.LdrLutContribution.Value, contribution))
        {
            operations.Add(ChangeContributionAsync(contribution, duration, asyncToken));
        }

        // The texture has no tween and adds no task; it changes here while the contribution may
        // still be moving. Names are case-sensitive: with "Warm" set and "warm" requested the test
        // asks for a switch, but if the list has no "warm" entry, "Warm" stays.
        if (EffectLifecycle.ShouldSwitchTexture(colorGrading.LdrLut.Value, lookUpTexture))
        {
            ChangeTexture(lookUpTexture);
        }

        if (EffectLifecycle.Differs(colorGrading.Temperature.Value, temperature))
        {
            operations.Add(ChangeTemperatureAsync(temperature, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(colorGrading.Tint.Value, tint))
        {
            operations.Add(ChangeTintAsync(tint, duration, asyncToken));
        }

        // The tolerance applies to the squared distance: a single channel off by 0.000005 gives
        // 2.5e-11 and counts as equal, while 0.0001 gives 1e-8 and starts a change.
        if (!EffectLifecycle.ColorsEqual(colorGrading.ColorFilter.Value, colorFilter))
        {
            operations.Add(ChangeColorFilterAsync(colorFilter, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(colorGrading.HueShift.Value, hueShift))
        {
            operations.Add(ChangeHueShiftAsync(hueShift, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(colorGrading.Saturation.Value, saturation))
        {
            operations.Add(ChangeSaturationAsync(saturation, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(colorGrading.Contrast.Value, contrast))
        {
            operations.Add(ChangeContrastAsync(contrast, duration, asyncToken));
        }

        // A row is compared and moved as a unit, so one differing weight starts a tween for the
        // three of them.
        if (!EffectLifecycle.VectorsEqual(GetRedChannel(), redChannel))
        {
            operations.Add(ChangeRedChannelAsync(redChannel, duration, asyncToken));
        }

        if (!EffectLifecycle.VectorsEqual(GetGreenChannel(), greenChannel))
        {
            operations.Add(ChangeGreenChannelAsync(greenChannel, duration, asyncToken));
        }

        if (!EffectLifecycle.VectorsEqual(GetBlueChannel(), blueChannel))
        {
            operations.Add(ChangeBlueChannelAsync(blueChannel, duration, asyncToken));
        }

        // The comparison includes w. Going from (1, 1, 1, 0) to (1, 1, 1, 0.2) gives a squared
        // distance of 0.04, so a tween starts even though x, y and z stand still.
        if (!EffectLifecycle.VectorsEqual(colorGrading.Lift.Value, lift))
        {
            operations.Add(ChangeLiftAsync(lift, duration, asyncToken));
        }

        if (!EffectLifecycle.VectorsEqual(colorGrading.Gamma.Value, gamma))
        {
            operations.Add(ChangeGammaAsync(gamma, duration, asyncToken));
        }

        if (!EffectLifecycle.VectorsEqual(colorGrading.Gain.Value, gain))
        {
            operations.Add(ChangeGainAsync(gain, duration, asyncToken));
        }

        await AsyncOperations.WhenAll(operations);
    }

    /// <summary>
    /// Set-up leaves the volume at weight 0, which makes the first spawn fade in from nothing.
    /// Settings already in the profile are reused, so their values are the starting points of the
    /// first tweens. The mode is written after set-up because the settings object comes from it.
    /// </summary>
    protected override void OnCreate()
    {
        volume = GetComponent<PostProcessVolume>()!;
        colorGrading = EffectLifecycle.SetUpSettings<ColorGradingSettings>(volume);
        colorGrading.GradingMode.Value = GradingMode.LowDynamicRange;
        EffectLifecycle.FillTextureNames(lookUpTextureIds, lookUpTextures);
    }

    /// <summary>
    /// The start is the weight at the moment of the call. The volume is passed as the tween's owner
    /// because it is the object written to; the grading changes below pass the settings instead.
    /// </summary>
    private Task ChangeVolumeWeightAsync(float volumeWeight, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(volumeWeightTweener, volume.Weight, volumeWeight, duration, asyncToken, volume, v => volume.Weight = v);

    private Task ChangeContributionAsync(float contribution, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(contributionTweener, colorGrading.LdrLutContribution.Value, contribution, duration, asyncToken, colorGrading, v => colorGrading.LdrLutContribution.Value = v);

    private Task ChangeTemperatureAsync(float temperature, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(temperatureTweener, colorGrading.Temperature.Value, temperature, duration, asyncToken, colorGrading, v => colorGrading.Temperature.Value = v);

    private Task ChangeTintAsync(float tint, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(tintTweener, colorGrading.Tint.Value, tint, duration, asyncToken, colorGrading, v => colorGrading.Tint.Value = v);

    /// <summary>
    /// The tween covers alpha as well as the three colour channels.
    /// </summary>
    private Task ChangeColorFilterAsync(Vector4 colorFilter, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeColor(colorFilterTweener, colorGrading.ColorFilter.Value, colorFilter, duration, asyncToken, colorGrading, v => colorGrading.ColorFilter.Value = v);

    /// <summary>
    /// The hue moves linearly as a plain number and does not take the short way round the circle:
    /// from -170 to 170 it passes through 0, a sweep of 340 degrees rather than 20.
    /// </summary>
    private Task ChangeHueShiftAsync(float hueShift, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(hueShiftTweener, colorGrading.HueShift.Value, hueShift, duration, asyncToken, colorGrading, v => colorGrading.HueShift.Value = v);

    private Task ChangeSaturationAsync(float saturation, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(saturationTweener, colorGrading.Saturation.Value, saturation, duration, asyncToken, colorGrading, v => colorGrading.Saturation.Value = v);

    private Task ChangeContrastAsync(float contrast, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(contrastTweener, colorGrading.Contrast.Value, contrast, duration, asyncToken, colorGrading, v => colorGrading.Contrast.Value = v);

    /// <summary>
    /// One tween drives three separate mixer parameters, which keeps the weights in step: halfway
    /// from (100, 0, 0) to (0, 100, 0) the row is (50, 50, 0). ApplyRedChannel also writes the end
    /// value.
    /// </summary>
    private Task ChangeRedChannelAsync(Vector3 red, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeVector(redChannelTweener, GetRedChannel(), red, duration, asyncToken, colorGrading, ApplyRedChannel);

    private Task ChangeGreenChannelAsync(Vector3 green, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeVector(greenChannelTweener, GetGreenChannel(), green, duration, asyncToken, colorGrading, ApplyGreenChannel);

    private Task ChangeBlueChannelAsync(Vector3 blue, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeVector(blueChannelTweener, GetBlueChannel(), blue, duration, asyncToken, colorGrading, ApplyBlueChannel);

    /// <summary>
    /// Takes the parameter itself, since the helper both reads the start and writes the steps.
    /// Steps on the way write w as 0, and arrival writes all four requested components. A lift
    /// whose w is 0.3 before and after thus drops to 0 during the tween and returns to 0.3 at its
    /// end.
    /// </summary>
    private Task ChangeLiftAsync(Vector4 lift, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeTrackball(liftTweener, colorGrading.Lift, lift, duration, asyncToken, colorGrading);

    private Task ChangeGammaAsync(Vector4 gamma, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeTrackball(gammaTweener, colorGrading.Gamma, gamma, duration, asyncToken, colorGrading);

    private Task ChangeGainAsync(Vector4 gain, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeTrackball(gainTweener, colorGrading.Gain, gain, duration, asyncToken, colorGrading);

    /// <summary>The red-output row: the weights of the red, green and blue input.</summary>
    private Vector3 GetRedChannel() => new(colorGrading.MixerRedOutRedIn.Value, colorGrading.MixerRedOutGreenIn.Value, colorGrading.MixerRedOutBlueIn.Value);

    /// <summary>The green-output row: the weights of the red, green and blue input.</summary>
    private Vector3 GetGreenChannel() => new(colorGrading.MixerGreenOutRedIn.Value, colorGrading.MixerGreenOutGreenIn.Value, colorGrading.MixerGreenOutBlueIn.Value);

    /// <summary>The blue-output row: the weights of the red, green and blue input.</summary>
    private Vector3 GetBlueChannel() => new(colorGrading.MixerBlueOutRedIn.Value, colorGrading.MixerBlueOutGreenIn.Value, colorGrading.MixerBlueOutBlueIn.Value);

    /// <summary>
    /// X, Y and Z go to the red, green and blue input, the same order in which GetRedChannel reads
    /// them. If the two disagreed, the next comparison and tween start would use swapped weights.
    /// </summary>
    private void ApplyRedChannel(Vector3 red)
    {
        colorGrading.MixerRedOutRedIn.Value = red.X;
        colorGrading.MixerRedOutGreenIn.Value = red.Y;
        colorGrading.MixerRedOutBlueIn.Value = red.Z;
    }

    private void ApplyGreenChannel(Vector3 green)
    {
        colorGrading.MixerGreenOutRedIn.Value = green.X;
        colorGrading.MixerGreenOutGreenIn.Value = green.Y;
        colorGrading.MixerGreenOutBlueIn.Value = green.Z;
    }

    private void ApplyBlueChannel(Vector3 blue)
    {
        colorGrading.MixerBlueOutRedIn.Value = blue.X;
        colorGrading.MixerBlueOutGreenIn.Value = blue.Y;
        colorGrading.MixerBlueOutBlueIn.Value = blue.Z;
    }

    /// <summary>
    /// Tweeners that are not running are left alone, so an idle one does not write its old end
    /// value again.
    /// </summary>
    private void CompleteTweens()
    {
        EffectLifecycle.Complete(volumeWeightTweener);
        EffectLifecycle.Complete(temperatureTweener);
        EffectLifecycle.Complete(tintTweener);
        EffectLifecycle.Complete(colorFilterTweener);
        EffectLifecycle.Complete(hueShiftTweener);
        EffectLifecycle.Complete(saturationTweener);
        EffectLifecycle.Complete(contrastTweener);
        EffectLifecycle.Complete(redChannelTweener);
        EffectLifecycle.Complete(greenChannelTweener);
        EffectLifecycle.Complete(blueChannelTweener);
        EffectLifecycle.Complete(liftTweener);
        EffectLifecycle.Complete(gammaTweener);
        EffectLifecycle.Complete(gainTweener);
        EffectLifecycle.Complete(contributionTweener);
    }

    /// <summary>
    /// An absent name, like an empty one or "None", sets the look-up to null. A name without a
    /// match leaves the present texture in place and raises no error.
    /// </summary>
    private void ChangeTexture(string? imageId) => EffectLifecycle.SwitchTexture(colorGrading.LdrLut, lookUpTextures, imageId);
}
