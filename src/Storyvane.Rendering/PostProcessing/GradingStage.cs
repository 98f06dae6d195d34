using System.Numerics;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Grading;
using Storyvane.Rendering.Shaders;

namespace Storyvane.Rendering.PostProcessing;

/// <summary>
/// The colour grading of the uber pass: through a baked table, or evaluated per pixel by its formulas
/// (grading_exact.glsl) where a table would not hold it within a few levels.
/// </summary>
/// <remarks>
/// <para>A table is trilinear between its texels, so it rounds off every sharp bend of the grading that falls inside
/// a cell: a channel mixer's, a saturation's or a white balance's clip at black, the edges of the hue sectors, a
/// channel's clip at white off the grey axis. Strong settings came out up to 33 levels off in low range (48³) and
/// 100 in high range (32³). So each table is checked when it is baked (<see cref="GradingLutBaker.TableError"/>) and
/// read only when it is within <see cref="TableLimit"/>; otherwise the grading is evaluated per pixel, within 1.5
/// levels of the formulas (the dither included).</para>
/// <para>Tables are also kept for the external look-up (its own trilinear interpolation is what it means) and for
/// the low-range look-up strip, held at its own size and mixed in after the grading, a table's or the per-pixel
/// one.</para>
/// </remarks>
internal sealed class GradingStage : IDisposable
{
    /// <summary>
    /// Edge of the table used on every frame that changes the grading (a tween's frames, and the first frame of any
    /// change): 42% of the baking work of a 32³ table, 1/8 of a 48³ one, within 4 levels of the full table on a
    /// high-range ramp (16³ was 8 levels off).
    /// </summary>
    private const int MovingTableSize = 24;

    /// <summary>The largest external look-up held at its own size (65³: 4.4 MB of 32-bit texels).</summary>
    private const int LargestExternalSize = 65;

    private readonly GradingTable table = new(GradingLutBaker.Size);
    private readonly GradingTable movingTable = new(MovingTableSize);
    private readonly GradingTable externalTable = new(MovingTableSize);
    private GradingTable? shownTable;
    private GradingTable? stripTable;
    private GradingParameters? shown;
    private GradingParameters? lastGrading;
    private uint lastGradingChange = uint.MaxValue;
    private uint decidedFrame = uint.MaxValue;
    private GradingTable? decidedTable;
    private bool tweenExact; // a tween whose small table failed its check: graded per pixel, unbaked, until it holds still
    private GradingConstants steps;
    private GradingParameters? foldedFor;
    private readonly Vector3[] balance = new Vector3[3]; // the shader's matrix rows, worked out once per grading
    private readonly Vector3[] mixer = new Vector3[3];
    private bool mixerOn;
    private bool liftOn;

    public GradingStage()
    {
        // A first bake in the background compiles the baking code before a story needs it.
        table.StartBake(GradingParameters.Neutral(GradingMode.HighDynamicRange));
    }

    /// <summary>
    /// The largest error, in 8-bit levels at the centres of a table's cells, for which the table is read; above it the
    /// grading is evaluated per pixel. Between the centres a trilinear read can be off by up to three times as much
    /// where a clip crosses a cell (measured on 320 random gradings against 60 000 colours each), so 1 keeps every
    /// colour within 4 levels; the smooth gradings stay on their table (a neutral, contrast or gamma grading in low
    /// range is off by 0.1-0.5, the demo's memory scene by 0.15).
    /// </summary>
    public const float TableLimit = 1f;

    /// <summary>How many times a table was baked.</summary>
    public int BakeCount { get; private set; }

    /// <summary>Edge of the grading's table the last frame read (0: none, the grading was evaluated per pixel).</summary>
    public int ShownTableSize => shownTable?.Size ?? 0;

    /// <summary>True when the last frame's grading was evaluated per pixel.</summary>
    public bool ShownExact { get; private set; }

    /// <summary>
    /// Starts the bakes frame <paramref name="frameIndex"/> needs on the tables' worker threads: the grading's table,
    /// which is also checked against the grading (the per-pixel grading is chosen when it is off by more than
    /// <see cref="TableLimit"/>), and the table of its low-range strip, which the frame would otherwise bake while it
    /// waits (1.3-2.9 ms for the demo's memory grade, on the first frame of its spawn).
    /// </summary>
    public void Prepare(GradingParameters grading, uint frameIndex)
    {
        GradingParameters content = TableContent(grading);
        TableFor(content, frameIndex)?.StartBake(content);
        if (HasStrip(grading))
        {
            Sized(externalTable, grading.LdrLut!.Size).StartBake(StripOf(grading));
        }
    }

    /// <summary>Waits for the frame's table, then decides between it and the per-pixel grading.</summary>
    public void Show(GradingParameters grading, uint frameIndex) => Show(grading, TableFor(TableContent(grading), frameIndex));

    private void Show(GradingParameters grading, GradingTable? t)
    {
        if (t is not null && t.Show(TableContent(grading)))
        {
            BakeCount++;
        }

        shown = grading;
        ShownExact = t is null || (grading.Mode != GradingMode.External && t.Error > TableLimit);
        tweenExact |= ShownExact && t == movingTable;
        shownTable = ShownExact ? null : t;
        if (ShownExact)
        {
            Fold(grading);
        }

        stripTable = HasStrip(grading) ? Sized(externalTable, grading.LdrLut!.Size) : null;
        if (stripTable is not null && stripTable.Show(StripOf(grading)))
        {
            BakeCount++;
        }
    }

    /// <summary>
    /// The uber pass's grading code for <paramref name="grading"/>; a grading not shown yet is shown first (its table
    /// baked and checked now).
    /// </summary>
    public UberFeatures Features(GradingParameters grading)
    {
        if (grading != shown)
        {
            Show(grading, StillTable(TableContent(grading)));
        }

        UberFeatures strip = HasStrip(grading) ? UberFeatures.GradeStrip : UberFeatures.None;
        if (!ShownExact)
        {
            return strip | grading.Mode switch
            {
                GradingMode.External => UberFeatures.LutDisplay,
                GradingMode.LowDynamicRange => UberFeatures.LutRoot,
                _ => UberFeatures.LutLog,
            };
        }

        UberFeatures f = UberFeatures.GradeExact
            | (steps.Contrast != 1f ? UberFeatures.GradeContrast : UberFeatures.None)
            | (mixerOn ? UberFeatures.GradeMixer : UberFeatures.None)
            | (liftOn ? UberFeatures.GradeLift : UberFeatures.None)
            | (steps.InverseGamma != Vector3.One ? UberFeatures.GradeGamma : UberFeatures.None)
            | (steps.HueShift != 0f ? UberFeatures.GradeHue : UberFeatures.None)
            | strip;
        if (GradingLutBaker.UsesLogInput(grading.Mode))
        {
            f |= grading.Tonemapper switch
            {
                Tonemapper.ACES => UberFeatures.GradeAces,
                Tonemapper.Neutral => UberFeatures.GradeNeutral,
                Tonemapper.Custom => UberFeatures.GradeCustom,
                _ => UberFeatures.None,
            };
        }

        return f;
    }

    /// <summary>Sets the uniforms of the grading last shown on the uber pass <paramref name="p"/>.</summary>
    public void Set(ShaderProgram p)
    {
        if (shownTable is not null)
        {
            (Vector3 lutScale, Vector3 lutOffset) = shownTable.Mapping;
            p.Set("lutScale", lutScale);
            p.Set("lutOffset", lutOffset);
            p.SetTexture("lutTex", shownTable.Texture);
        }

        if (stripTable is not null && shown is { } s)
        {
            (Vector3 stripScale, Vector3 stripOffset) = stripTable.Mapping;
            p.Set("stripScale", stripScale);
            p.Set("stripOffset", stripOffset);
            p.SetTexture("stripTex", stripTable.Texture);
            p.Set("gradeStrip", s.LdrLutContribution);
        }

        if (!ShownExact || shown is not { } g)
        {
            return;
        }

        GradingConstants c = steps;
        p.Set("gradeBalance", balance);
        p.Set("gradeLimit", c.Limit);
        if (c.Contrast != 1f)
        {
            p.Set("gradeContrast", c.Contrast);
        }

        if (mixerOn)
        {
            p.Set("gradeMixer", mixer);
        }

        if (liftOn)
        {
            p.Set("gradeLift", c.Lift);
            p.Set("gradeGain", c.Gain);
        }

        if (c.InverseGamma != Vector3.One)
        {
            p.Set("gradeInverseGamma", c.InverseGamma);
        }

        p.Set("gradeHueSaturation", new Vector2(c.HueShift / 360f, c.Saturation));
        if (c.Curve is { } curve)
        {
            (Vector4 a, Vector4 b, Vector4 d) = curve.Constants;
            p.Set("gradeCurveA", a);
            p.Set("gradeCurveB", b);
            p.Set("gradeCurveC", d);
        }
    }

    public void Dispose()
    {
        table.Dispose();
        movingTable.Dispose();
        externalTable.Dispose();
    }

    /// <summary>
    /// Works out the per-pixel grading's matrices and which steps it runs: a gain without lift scales the mixer's
    /// rows (each channel is at or above 0 there, so the clip commutes with it); a mixer that then only scales the
    /// channels, with no contrast between it and the white balance, is folded into the white balance's rows.
    /// </summary>
    private void Fold(GradingParameters g)
    {
        if (g == foldedFor)
        {
            return;
        }

        foldedFor = g;
        GradingConstants c = steps = GradingConstants.Of(g);
        balance[0] = c.BalanceRed;
        balance[1] = c.BalanceGreen;
        balance[2] = c.BalanceBlue;
        mixer[0] = c.MixerRed;
        mixer[1] = c.MixerGreen;
        mixer[2] = c.MixerBlue;
        liftOn = c.Lift != Vector3.Zero || c.Gain.X < 0f || c.Gain.Y < 0f || c.Gain.Z < 0f;
        if (!liftOn)
        {
            mixer[0] *= c.Gain.X;
            mixer[1] *= c.Gain.Y;
            mixer[2] *= c.Gain.Z;
        }

        var diagonal = new Vector3(mixer[0].X, mixer[1].Y, mixer[2].Z);
        bool scales = mixer[0].Y == 0f && mixer[0].Z == 0f && mixer[1].X == 0f && mixer[1].Z == 0f && mixer[2].X == 0f && mixer[2].Y == 0f
            && diagonal.X >= 0f && diagonal.Y >= 0f && diagonal.Z >= 0f;
        mixerOn = !(scales && (diagonal == Vector3.One || c.Contrast == 1f));
        if (!mixerOn)
        {
            balance[0] *= diagonal.X;
            balance[1] *= diagonal.Y;
            balance[2] *= diagonal.Z;
        }
    }

    /// <summary>
    /// What the grading's table holds: the grading without its low-range strip, which is mixed in after the read from
    /// a table of its own size (the strip's own trilinear interpolation; baked into the grading's table, its bends
    /// between entries came out 2.3 levels off on the demo's memory grade).
    /// </summary>
    private static GradingParameters TableContent(GradingParameters grading) =>
        grading.Mode == GradingMode.LowDynamicRange ? grading with { LdrLut = null } : grading;

    /// <summary>The low-range strip alone, as the table it is read from holds it.</summary>
    private static GradingParameters StripOf(GradingParameters grading) => GradingParameters.Neutral(GradingMode.External) with { ExternalLut = grading.LdrLut };

    private static bool HasStrip(GradingParameters g) => g is { Mode: GradingMode.LowDynamicRange, LdrLut: not null, LdrLutContribution: > 0f };

    /// <summary>
    /// The table frame <paramref name="frameIndex"/> bakes <paramref name="grading"/> into (decided once a frame), or
    /// null: a tween that already failed its small table's check is graded per pixel with no bake until it holds still.
    /// </summary>
    /// <remarks>
    /// Every frame that changes the grading reads the small table, the first one of a change included: whether it
    /// starts a tween is not known yet, and a full table baked then and waited for stalled the frame (the demo's
    /// memory grade, 48³ in low range: 105-135 ms, the first bake in a while). The full table follows on the first frame
    /// the grading holds still, its bake started before that frame's scene is drawn (5 ms of waiting on the demo's
    /// memory grade, after the tween's small bakes). A change back to what the full table already holds reads it with
    /// no bake.
    /// </remarks>
    private GradingTable? TableFor(GradingParameters grading, uint frameIndex)
    {
        if (frameIndex == decidedFrame)
        {
            return decidedTable;
        }

        bool changed = grading != lastGrading; // lifted ==: no boxing
        bool moving = changed && lastGradingChange != uint.MaxValue && frameIndex == lastGradingChange + 1;
        if (changed)
        {
            lastGrading = grading;
            lastGradingChange = frameIndex;
        }

        decidedFrame = frameIndex;
        tweenExact &= moving;
        GradingTable still = StillTable(grading);
        bool small = changed && still == table && grading != table.Content;
        decidedTable = small && tweenExact ? null : small ? movingTable : still;
        return decidedTable;
    }

    /// <summary>The table that holds <paramref name="grading"/> while it does not move, sized for it.</summary>
    private GradingTable StillTable(GradingParameters grading)
    {
        if (grading is { Mode: GradingMode.External, ExternalLut: { } lut })
        {
            // An external look-up is held at its own size, its entries on the texels: the GPU's trilinear read is
            // then the look-up's own interpolation (larger ones are re-sampled to the largest size kept).
            return Sized(externalTable, lut.Size);
        }

        table.Resize(grading.Mode == GradingMode.LowDynamicRange ? GradingLutBaker.LowRangeSize : GradingLutBaker.Size);
        return table;
    }

    private static GradingTable Sized(GradingTable t, int size)
    {
        t.Resize(Math.Min(size, LargestExternalSize));
        return t;
    }
}
