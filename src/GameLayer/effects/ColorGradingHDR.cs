/*
 * Grades the picture in high dynamic range under script control, driving one post-process volume
 * and its colour-grading settings. OnCreate must run first, because it fetches the two objects
 * that the other steps read and write. A spawn is two calls: SetSpawnParameters turns the script's
 * texts into properties, then AwaitSpawnAsync hands those to ChangeColorGradingAsync, which starts
 * one tween for each value that differs and waits for them together. A destroy is also two calls,
 * but moves only the volume weight, to 0. The tweeners are shared by spawn and destroy, so both
 * complete earlier tweens before starting new ones.
 */
using System.Numerics;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Effects;
using Storyvane.Story.Parsing;
using Storyvane.Story.Services;
using Storyvane.Story.Tweening;

namespace StoryvanePostProcess;

/// <summary>
/// Scripted high-range colour grading: puts its colour-grading settings into the high-dynamic-range mode once, at
/// creation; on spawn switches the tonemapper at once and fades its volume in while tweening, for the custom
/// tonemapper, the tone curve, and white balance, post-exposure, colour filter, hue, saturation, contrast, the
/// channel-mixer rows and the lift/gamma/gain trackballs; fades the volume out on destroy.
/// </summary>
/// <remarks>
/// Spawn positions: 0 duration, 1 volume weight, 2 tonemapper mode (mode name: "None", "Neutral", "ACES",
/// "Custom" or a mode's number). When position 2 is exactly "Custom", positions 3 to 8 are the tone curve (toe
/// strength, toe length, shoulder strength, shoulder length, shoulder angle, gamma) and the rest follows from 9;
/// otherwise the tone curve is not read and the rest follows from 3: temperature, tint, post-exposure, colour
/// filter (colour text), hue shift, saturation, contrast, the red, green and blue rows (three numbers each: the
/// weights of the red, green and blue input), lift, gamma and gain (four numbers each).
/// Destroy position 0: the fade-out duration.
/// The tone curve is driven only while the stack's tonemapper is custom. A trackball tween carries x, y and z and
/// writes 0 into w at every step; a requested w reaches the stack only through a change with no duration.
/// </remarks>
[RequireComponent(typeof(PostProcessVolume))]
public class ColorGradingHDR : Component, ISpawnParametersReceiver, ISpawnAwaitable, IDestroyParametersReceiver, IDestroyAwaitable
{
    /// <summary>
    /// Taken from the enum member, so renaming the member also changes the text that scripts must
    /// give to get the long layout. The comparison in SetSpawnParameters is ordinal: "custom" gets
    /// the plain layout and is later refused when the mode is parsed.
    /// </summary>
    private const string CustomName = nameof(Tonemapper.Custom);

    /// <summary>
    /// Each animated value has its own tweener, so that all can run side by side in one spawn. A
    /// tweener added here also needs a line in CompleteTweens, or its tween would not be completed
    /// before the next spawn or destroy.
    /// </summary>
    private readonly ValueTweener volumeWeightTweener = new();
    private readonly ValueTweener temperatureTweener = new();
    private readonly ValueTweener tintTweener = new();
    private readonly ValueTweener postExposureTweener = new();
    private readonly ValueTweener colorFilterTweener = new();
    private readonly ValueTweener hueShiftTweener = new();
    private readonly ValueTweener saturationTweener = new();
    private readonly ValueTweener contrastTweener = new();
    /// <summary>
    /// One tweener carries a whole mixer row as a vector, so the three weights of an output move in
    /// step although the settings store them as three separate parameters.
    /// </summary>
    private readonly ValueTweener redChannelTweener = new();
    private readonly ValueTweener greenChannelTweener = new();
    private readonly ValueTweener blueChannelTweener = new();
    private readonly ValueTweener liftTweener = new();
    private readonly ValueTweener gammaTweener = new();
    private readonly ValueTweener gainTweener = new();
    /// <summary>
    /// The six tone-curve tweeners are started only under the custom tonemapper, but are completed
    /// on every spawn and destroy, since a curve tween may still be running when the next request
    /// picks another mode.
    /// </summary>
    private readonly ValueTweener toeStrengthTweener = new();
    private readonly ValueTweener toeLengthTweener = new();
    private readonly ValueTweener shoulderStrengthTweener = new();
    private readonly ValueTweener shoulderLengthTweener = new();
    private readonly ValueTweener shoulderAngleTweener = new();
    /// <summary>
    /// Drives the gamma of the custom tone curve; gammaTweener drives the mid-tones trackball. The
    /// two are unrelated values and may run in the same spawn.
    /// </summary>
    private readonly ValueTweener toneGammaTweener = new();

    [SerializeField]
    [Header("Spawn/Fadein Settings")]
    [Tooltip("Seconds the spawn takes to fade the volume in and tween the values (made positive).")]
    private float defaultDuration = 0.35f;

    [SerializeField]
    [Header("Volume Settings")]
    [Tooltip("Volume weight to reach, 0 (not shown) to 1 (fully shown).")]
    private float defaultVolumeWeight = 1f;

    /// <summary>
    /// This default can decide the parameter layout too: the choice is made on the text that
    /// ReadModeName returns, so when that is this default and it reads "Custom", six tone-curve
    /// positions are expected after position 2.
    /// </summary>
    [SerializeField]
    [Header("Color Grading Settings")]
    [Tooltip("Tonemapper: None, Neutral, ACES or Custom (Custom adds six tone-curve positions after it).")]
    private string? defaultTonemapperMode = nameof(Tonemapper.None);

    /// <summary>
    /// The six tone-curve defaults are consulted only in the long layout; with any other tonemapper
    /// text they are not looked at.
    /// </summary>
    [SerializeField]
    [Tooltip("Custom tone curve: toe strength, 0 to 1.")]
    private float defaultToeStrength;

    [SerializeField]
    [Tooltip("Custom tone curve: toe length, 0 to 1.")]
    private float defaultToeLength = 0.5f;

    [SerializeField]
    [Tooltip("Custom tone curve: shoulder strength, 0 and up.")]
    private float defaultShoulderStrength;

    [SerializeField]
    [Tooltip("Custom tone curve: shoulder length in F-stops, 0 and up.")]
    private float defaultShoulderLength = 0.5f;

    [SerializeField]
    [Tooltip("Custom tone curve: shoulder angle, 0 to 1.")]
    private float defaultShoulderAngle;

    [SerializeField]
    [Tooltip("Custom tone curve: gamma, above 0.")]
    private float defaultToneGamma = 1f;

    [SerializeField]
    [Tooltip("White balance towards blue (negative) or yellow (positive), -100 to 100.")]
    private float defaultTemperature;

    [SerializeField]
    [Tooltip("White balance towards green (negative) or magenta (positive), -100 to 100.")]
    private float defaultTint;

    [SerializeField]
    [Tooltip("Exposure after grading, in EV.")]
    private float defaultPostExposure;

    /// <summary>
    /// White is the neutral choice because the filter is multiplied in: a channel of 0.4 times 1
    /// stays 0.4.
    /// </summary>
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

    /// <summary>
    /// Together the three row defaults leave colours unmixed: each output takes 100 percent of its
    /// own input and 0 of the other two. Changing one row alone tints neutral greys unless its
    /// weights still add up to 100.
    /// </summary>
    [SerializeField]
    [Tooltip("Channel mixer, red output: percent of the red, green and blue inputs, -200 to 200 each.")]
    private Vector3 defaultRedChannel = new(100f, 0f, 0f);

    [SerializeField]
    [Tooltip("Channel mixer, green output: percent of the red, green and blue inputs, -200 to 200 each.")]
    private Vector3 defaultGreenChannel = new(0f, 100f, 0f);

    [SerializeField]
    [Tooltip("Channel mixer, blue output: percent of the red, green and blue inputs, -200 to 200 each.")]
    private Vector3 defaultBlueChannel = new(0f, 0f, 100f);

    /// <summary>
    /// The w of 0 matches what a trackball tween writes, so the default target is reached in full
    /// whether it is tweened or set at once.
    /// </summary>
    [SerializeField]
    [Tooltip("Shadows trackball: x, y, z a colour (1, 1, 1: neutral), w an offset -1 to 1.")]
    private Vector4 defaultLift = new(1f, 1f, 1f, 0f);

    [SerializeField]
    [Tooltip("Mid-tones trackball: x, y, z a colour (1, 1, 1: neutral), w an offset -1 to 1.")]
    private Vector4 defaultGamma = new(1f, 1f, 1f, 0f);

    [SerializeField]
    [Tooltip("Highlights trackball: x, y, z a colour (1, 1, 1: neutral), w an offset -1 to 1.")]
    private Vector4 defaultGain = new(1f, 1f, 1f, 0f);

    [SerializeField]
    [Header("Despawn/Fadeout Settings")]
    [Tooltip("Seconds the destroy takes to fade the volume out (0 or less: at once).")]
    private float defaultFadeOutDuration = 0.35f;

    /// <summary>
    /// Null until OnCreate has run, despite the non-nullable type; the spawn and destroy paths use
    /// it without a check. Its Weight is the only member of the volume that this class changes
    /// directly.
    /// </summary>
    private PostProcessVolume volume = null!;
    /// <summary>
    /// The settings object obtained through the volume in OnCreate. Current values are read back
    /// from it before each change, so it, and not the properties below, holds the state that a new
    /// request is compared with.
    /// </summary>
    private ColorGradingSettings colorGrading = null!;

    /// <summary>
    /// Kept as text because SetSpawnParameters needs the exact wording to choose the layout. It is
    /// null until parameters have been read, so AwaitSpawnAsync relies on SetSpawnParameters having
    /// been called first.
    /// </summary>
    protected string? TonemapperMode { get; private set; }

    /// <summary>
    /// This and the next five properties are filled only by the long layout. AwaitSpawnAsync passes
    /// them on in either case, and the combined change ignores them unless the tonemapper it has
    /// just set is custom.
    /// </summary>
    protected float ToeStrength { get; private set; }

    protected float ToeLength { get; private set; }

    protected float ShoulderStrength { get; private set; }

    protected float ShoulderLength { get; private set; }

    protected float ShoulderAngle { get; private set; }

    /// <summary>
    /// Gamma of the custom tone curve, a single number; the four-part Gamma further down is the
    /// mid-tones trackball.
    /// </summary>
    protected float ToneGamma { get; private set; }

    protected float Temperature { get; private set; }

    protected float Tint { get; private set; }

    protected float PostExposure { get; private set; }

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

    /// <summary>
    /// The weight that a spawn aims for. Destroying does not read it, as the fade-out target is
    /// fixed at 0.
    /// </summary>
    protected float VolumeWeight { get; private set; }

    protected float Duration { get; private set; }

    /// <summary>
    /// Stays 0 until SetDestroyParameters is called; the serialized default gets in only through
    /// that call.
    /// </summary>
    protected float FadeOutDuration { get; private set; }

    /// <remarks>
    /// The layout is chosen by the tonemapper text as given (exactly "Custom": with the tone curve); the text is
    /// converted to a mode only by the combined change. The plain layout leaves the tone-curve properties unchanged.
    /// </remarks>
    public virtual void SetSpawnParameters(IReadOnlyList<string?>? parameters, bool asap)
    {
        // The asap flag is used only here, so it can influence the duration but none of the
        // grading values.
        Duration = EffectLifecycle.ReadDuration(parameters, asap, defaultDuration);
        VolumeWeight = EffectLifecycle.ReadNumber(parameters, 1, defaultVolumeWeight);
        TonemapperMode = EffectLifecycle.ReadModeName<Tonemapper>(parameters, 2, defaultTonemapperMode);
        // Index of the first position after the tonemapper part. Every later read is an offset
        // from it, which lets one block of code serve both layouts.
        int next = 3;
        // Tests the text, not a parsed mode, because the layout has to be known before the
        // remaining positions can be read.
        if (string.Equals(TonemapperMode, CustomName, StringComparison.Ordinal))
        {
            ToeStrength = EffectLifecycle.ReadNumber(parameters, 3, defaultToeStrength);
            ToeLength = EffectLifecycle.ReadNumber(parameters, 4, defaultToeLength);
            ShoulderStrength = EffectLifecycle.ReadNumber(parameters, 5, defaultShoulderStrength);
            ShoulderLength = EffectLifecycle.ReadNumber(parameters, 6, defaultShoulderLength);
            ShoulderAngle = EffectLifecycle.ReadNumber(parameters, 7, defaultShoulderAngle);
            ToneGamma = EffectLifecycle.ReadNumber(parameters, 8, defaultToneGamma);
            // Six tone-curve numbers occupy positions 3 to 8, so the shared part starts at 3 + 6 =
            // 9.
            next = 9;
        }

        // With the plain layout temperature is at 3 and the last gain number at 3 + 24 + 3 = 30;
        // with the long layout they are at 9 and 36. A new parameter put in the middle shifts all
        // later offsets and breaks existing scripts.
        Temperature = EffectLifecycle.ReadNumber(parameters, next, defaultTemperature);
        Tint = EffectLifecycle.ReadNumber(parameters, next + 1, defaultTint);
        PostExposure = EffectLifecycle.ReadNumber(parameters, next + 2, defaultPostExposure);
        // A colour is one text and takes one position, so hue shift follows directly at next + 4,
        // unlike the rows and trackballs, which spread over several positions.
        ColorFilter = EffectLifecycle.ReadColor(parameters, next + 3, defaultColorFilter);
        HueShift = EffectLifecycle.ReadNumber(parameters, next + 4, defaultHueShift);
        Saturation = EffectLifecycle.ReadNumber(parameters, next + 5, defaultSaturation);
        Contrast = EffectLifecycle.ReadNumber(parameters, next + 6, defaultContrast);
        // Each row uses three positions, hence the steps of 3: in the plain layout red is 10 to
        // 12, green 13 to 15 and blue 16 to 18.
        RedChannel = EffectLifecycle.ReadVector3(parameters, next + 7, defaultRedChannel);
        GreenChannel = EffectLifecycle.ReadVector3(parameters, next + 10, defaultGreenChannel);
        BlueChannel = EffectLifecycle.ReadVector3(parameters, next + 13, defaultBlueChannel);
        // Each trackball uses four positions, hence the steps of 4: in the plain layout lift is 19
        // to 22, gamma 23 to 26 and gain 27 to 30.
        Lift = EffectLifecycle.ReadVector4(parameters, next + 16, defaultLift);
        Gamma = EffectLifecycle.ReadVector4(parameters, next + 20, defaultGamma);
        Gain = EffectLifecycle.ReadVector4(parameters, next + 24, defaultGain);
    }

    public async Task AwaitSpawnAsync(OperationToken asyncToken)
    {
        // Must come before the combined change, which reads the current values both to decide what
        // differs and as starting points. With an older tween still active, those readings would
        // be of values in motion, and two tweens could write the same setting.
        CompleteTweens();
        // The token has a say in the duration as well, so the steps below must use this local and
        // not the Duration property.
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, Duration);
        // The arguments are matched by place alone. Nine floats follow the mode name, and the
        // three rows and three trackballs share their types, so swapping two neighbours still
        // compiles and sends a value to the wrong setting.
        await ChangeColorGradingAsync(duration, VolumeWeight, TonemapperMode, ToeStrength, ToeLength, ShoulderStrength, ShoulderLength, ShoulderAngle, ToneGamma, Temperature, Tint, PostExposure, ColorFilter, HueShift, Saturation, Contrast, RedChannel, GreenChannel, BlueChannel, Lift, Gamma, Gain, asyncToken);
    }

    /// <summary>
    /// Only stores the duration; the fade itself starts in AwaitDestroyAsync, so this call has to
    /// come before it.
    /// </summary>
    public void SetDestroyParameters(IReadOnlyList<string?>? parameters) =>
        FadeOutDuration = EffectLifecycle.ReadFadeOutDuration(parameters, defaultFadeOutDuration);

    public async Task AwaitDestroyAsync(OperationToken asyncToken)
    {
        // Completes the grading tweens too, not just the weight, so that the look does not go on
        // changing while it fades out.
        CompleteTweens();
        float duration = EffectLifecycle.EffectiveDuration(asyncToken, FadeOutDuration);
        // Fades by weight alone and leaves the tonemapper and grading values as they are. A later
        // spawn on the same component therefore compares its request with the values of the
        // previous one.
        await ChangeVolumeWeightAsync(0f, duration, asyncToken);
    }

    /// <summary>
    /// Sets the tonemapper at once, then moves every grading value that differs from the request (the tone curve
    /// only when the tonemapper is now custom), and the volume weight, to the request over
    /// <paramref name="duration"/>. Colours, rows and trackballs count as equal when their squared distance is below
    /// <see cref="EffectLifecycle.EqualityThreshold"/>.
    /// </summary>
    /// <exception cref="ArgumentException">
    /// <paramref name="tonemapperMode"/> names no tonemapper (letter case counts; blank fails). The volume-weight
    /// change, already started, keeps running; nothing else is changed.
    /// </exception>
    public async Task ChangeColorGradingAsync(float duration, float volumeWeight, string? tonemapperMode, float toeStrength, float toeLength, float shoulderStrength, float shoulderLength, float shoulderAngle, float toneGamma, float temperature, float tint, float postExposure, Vector4 colorFilter, float hueShift, float saturation, float contrast, Vector3 redChannel, Vector3 greenChannel, Vector3 blueChannel, Vector4 lift, Vector4 gamma, Vector4 gain, OperationToken asyncToken)
    {
        // Holds the changes that have been started. Each Change call below begins its work when
        // called and is not awaited on its own, which is what makes the changes overlap.
        var operations = new List<Task>();
        // The current weight is the reference, not the last request, so a repeated spawn with the
        // same weight starts no tween for it.
        if (EffectLifecycle.Differs(volume.Weight, volumeWeight))
        {
            operations.Add(ChangeVolumeWeightAsync(volumeWeight, duration, asyncToken));
        }

        // A mode cannot be blended, so it is assigned directly. The name is parsed before the
        // assignment, so a bad name leaves the old tonemapper in place; as the method is async,
        // the exception reaches the caller through the returned task.
        colorGrading.Tonemapper.Value = ScriptValues.ParseModeName<Tonemapper>(tonemapperMode);

        // Reads the mode that was just written, so the order of these two steps matters: tested
        // earlier, a switch to Custom would skip its curve. Under other modes the curve settings
        // keep their last values, and a later return to Custom starts from those.
        if (colorGrading.Tonemapper.Value == Tonemapper.Custom)
        {
            if (EffectLifecycle.Differs(colorGrading.ToneCurveToeStrength.Value, toeStrength))
            {
                operations.Add(ChangeToeStrengthAsync(toeStrength, duration, asyncToken));
            }

            if (EffectLifecycle.Differs(colorGrading.ToneCurveToeLength.Value, toeLength))
            {
                operations.Add(ChangeToeLengthAsync(toeLength, duration, asyncToken));
            }

            if (EffectLifecycle.Differs(colorGrading.ToneCurveShoulderStrength.Value, shoulderStrength))
            {
                operations.Add(ChangeShoulderStrengthAsync(shoulderStrength, duration, asyncToken));
            }

            if (EffectLifecycle.Differs(colorGrading.ToneCurveShoulderLength.Value, shoulderLength))
            {
                operations.Add(ChangeShoulderLengthAsync(shoulderLength, duration, asyncToken));
            }

            if (EffectLifecycle.Differs(colorGrading.ToneCurveShoulderAngle.Value, shoulderAngle))
            {
                operations.Add(ChangeShoulderAngleAsync(shoulderAngle, duration, asyncToken));
            }

            // Compares the tone curve's own gamma; the mid-tones trackball is handled separately
            // below, outside this block.
            if (EffectLifecycle.Differs(colorGrading.ToneCurveGamma.Value, toneGamma))
            {
                operations.Add(ChangeToneGammaAsync(toneGamma, duration, asyncToken));
            }
        }

        if (EffectLifecycle.Differs(colorGrading.Temperature.Value, temperature))
        {
            operations.Add(ChangeTemperatureAsync(temperature, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(colorGrading.Tint.Value, tint))
        {
            operations.Add(ChangeTintAsync(tint, duration, asyncToken));
        }

        if (EffectLifecycle.Differs(colorGrading.PostExposure.Value, postExposure))
        {
            operations.Add(ChangePostExposureAsync(postExposure, duration, asyncToken));
        }

        // Compared as one colour, so a difference in a single channel starts a tween for the whole
        // filter.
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

        // The row is compared and moved as a unit. From (100, 0, 0) to (100, 20, 0) the squared
        // distance is 20 * 20 = 400, and the tween carries all three weights although only the
        // green one changes.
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

        // Trackballs are compared as whole vectors as well: from (1, 1, 1, 0) to (1, 1, 1.5, 0)
        // the squared distance is 0.5 * 0.5 = 0.25, which is the figure held against the
        // threshold.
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

        // The changes share one duration and overlap, so five of them at 0.35 seconds take about
        // 0.35 seconds together and not 1.75. Awaiting them here keeps the spawn from being
        // reported as finished while values are still moving.
        await AsyncOperations.WhenAll(operations);
    }

    /// <summary>
    /// Runs before any spawn or destroy step can work, since it fills the two fields that they use
    /// without a null check.
    /// </summary>
    protected override void OnCreate()
    {
        // The RequireComponent attribute on the class asks for this component to be present, which
        // is what the null-forgiving operator relies on.
        volume = GetComponent<PostProcessVolume>()!;
        colorGrading = EffectLifecycle.SetUpSettings<ColorGradingSettings>(volume);
        // Nothing else in this class writes the grading mode, so this one assignment has to
        // precede every spawn; the spawn itself sets only the tonemapper and the values.
        colorGrading.GradingMode.Value = GradingMode.HighDynamicRange;
    }

    /// <summary>
    /// Starts from the weight the volume has now, so a fade-out begun at 0.6 runs from 0.6 to 0 and
    /// does not jump to full first. The volume is passed along as the object that the callback
    /// writes to; the grading helpers below pass the settings object in that place.
    /// </summary>
    private Task ChangeVolumeWeightAsync(float volumeWeight, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(volumeWeightTweener, volume.Weight, volumeWeight, duration, asyncToken, volume, v => volume.Weight = v);

    /// <summary>
    /// The pattern of the single-number helpers: the current setting is read once, at the call, as
    /// the starting point, and the callback writes each new value back to the same setting.
    /// Tweener, start value and callback must all name the same setting.
    /// </summary>
    private Task ChangeTemperatureAsync(float temperature, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(temperatureTweener, colorGrading.Temperature.Value, temperature, duration, asyncToken, colorGrading, v => colorGrading.Temperature.Value = v);

    private Task ChangeTintAsync(float tint, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(tintTweener, colorGrading.Tint.Value, tint, duration, asyncToken, colorGrading, v => colorGrading.Tint.Value = v);

    private Task ChangeColorFilterAsync(Vector4 colorFilter, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeColor(colorFilterTweener, colorGrading.ColorFilter.Value, colorFilter, duration, asyncToken, colorGrading, v => colorGrading.ColorFilter.Value = v);

    /// <summary>
    /// The hue is handed over as a plain number with nothing to mark it as an angle: from 170 to
    /// -170 is a change of 340 by way of 0, not a step of 20 across the 180 mark.
    /// </summary>
    private Task ChangeHueShiftAsync(float hueShift, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(hueShiftTweener, colorGrading.HueShift.Value, hueShift, duration, asyncToken, colorGrading, v => colorGrading.HueShift.Value = v);

    private Task ChangeSaturationAsync(float saturation, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(saturationTweener, colorGrading.Saturation.Value, saturation, duration, asyncToken, colorGrading, v => colorGrading.Saturation.Value = v);

    private Task ChangeContrastAsync(float contrast, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(contrastTweener, colorGrading.Contrast.Value, contrast, duration, asyncToken, colorGrading, v => colorGrading.Contrast.Value = v);

    /// <summary>
    /// Reads the three weights as one vector for the start and lets ApplyRedChannel split each new
    /// vector again. The green and blue helpers work alike, each with its own tweener.
    /// </summary>
    private Task ChangeRedChannelAsync(Vector3 red, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeVector(redChannelTweener, GetRedChannel(), red, duration, asyncToken, colorGrading, ApplyRedChannel);

    private Task ChangeGreenChannelAsync(Vector3 green, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeVector(greenChannelTweener, GetGreenChannel(), green, duration, asyncToken, colorGrading, ApplyGreenChannel);

    private Task ChangeBlueChannelAsync(Vector3 blue, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeVector(blueChannelTweener, GetBlueChannel(), blue, duration, asyncToken, colorGrading, ApplyBlueChannel);

    /// <summary>
    /// Unlike the other helpers, it passes the parameter object itself and no callback, so the
    /// shared trackball helper does both the reading and the writing of the setting.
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
    /// X, Y and Z must go to the red, green and blue input in the same order in which GetRedChannel
    /// reads them; otherwise the weights would change places at the first step of a tween. A step
    /// value of (50, 50, 0) makes red output half red and half green input.
    /// </summary>
    private void ApplyRedChannel(Vector3 red)
    {
        colorGrading.MixerRedOutRedIn.Value = red.X;
        colorGrading.MixerRedOutGreenIn.Value = red.Y;
        colorGrading.MixerRedOutBlueIn.Value = red.Z;
    }

    /// <summary>
    /// Mirrors GetGreenChannel. The row belongs to one output, so this writes the three inputs of
    /// green and not the green weight of each output.
    /// </summary>
    private void ApplyGreenChannel(Vector3 green)
    {
        colorGrading.MixerGreenOutRedIn.Value = green.X;
        colorGrading.MixerGreenOutGreenIn.Value = green.Y;
        colorGrading.MixerGreenOutBlueIn.Value = green.Z;
    }

    /// <summary>
    /// Mirrors GetBlueChannel in the same way; a change to the order of components has to be made
    /// in both.
    /// </summary>
    private void ApplyBlueChannel(Vector3 blue)
    {
        colorGrading.MixerBlueOutRedIn.Value = blue.X;
        colorGrading.MixerBlueOutGreenIn.Value = blue.Y;
        colorGrading.MixerBlueOutBlueIn.Value = blue.Z;
    }

    /// <summary>
    /// This and the next five helpers are called only from the custom-tonemapper block of the
    /// combined change. They do not test the mode themselves, so a new caller has to do that.
    /// </summary>
    private Task ChangeToeStrengthAsync(float toeStrength, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(toeStrengthTweener, colorGrading.ToneCurveToeStrength.Value, toeStrength, duration, asyncToken, colorGrading, v => colorGrading.ToneCurveToeStrength.Value = v);

    private Task ChangeToeLengthAsync(float toeLength, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(toeLengthTweener, colorGrading.ToneCurveToeLength.Value, toeLength, duration, asyncToken, colorGrading, v => colorGrading.ToneCurveToeLength.Value = v);

    private Task ChangeShoulderStrengthAsync(float shoulderStrength, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(shoulderStrengthTweener, colorGrading.ToneCurveShoulderStrength.Value, shoulderStrength, duration, asyncToken, colorGrading, v => colorGrading.ToneCurveShoulderStrength.Value = v);

    private Task ChangeShoulderLengthAsync(float shoulderLength, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(shoulderLengthTweener, colorGrading.ToneCurveShoulderLength.Value, shoulderLength, duration, asyncToken, colorGrading, v => colorGrading.ToneCurveShoulderLength.Value = v);

    private Task ChangeShoulderAngleAsync(float shoulderAngle, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(shoulderAngleTweener, colorGrading.ToneCurveShoulderAngle.Value, shoulderAngle, duration, asyncToken, colorGrading, v => colorGrading.ToneCurveShoulderAngle.Value = v);

    private Task ChangeToneGammaAsync(float toneGamma, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(toneGammaTweener, colorGrading.ToneCurveGamma.Value, toneGamma, duration, asyncToken, colorGrading, v => colorGrading.ToneCurveGamma.Value = v);

    /// <summary>
    /// The tween moves in EV, where each whole step doubles the light: passing 0, 1 and 2
    /// multiplies brightness by 1, 2 and 4, so even steps here are not even steps in brightness.
    /// </summary>
    private Task ChangePostExposureAsync(float postExposure, float duration, OperationToken asyncToken) =>
        EffectLifecycle.ChangeFloat(postExposureTweener, colorGrading.PostExposure.Value, postExposure, duration, asyncToken, colorGrading, v => colorGrading.PostExposure.Value = v);

    /// <summary>
    /// Covers each of the twenty tweeners declared above, whatever the tonemapper, because at this
    /// point it is not known which of them the previous request started.
    /// </summary>
    private void CompleteTweens()
    {
        EffectLifecycle.Complete(volumeWeightTweener);
        EffectLifecycle.Complete(temperatureTweener);
        EffectLifecycle.Complete(tintTweener);
        EffectLifecycle.Complete(postExposureTweener);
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
        EffectLifecycle.Complete(toeStrengthTweener);
        EffectLifecycle.Complete(toeLengthTweener);
        EffectLifecycle.Complete(shoulderStrengthTweener);
        EffectLifecycle.Complete(shoulderLengthTweener);
        EffectLifecycle.Complete(shoulderAngleTweener);
        EffectLifecycle.Complete(toneGammaTweener);
    }
}
