/*
 * Feeds random parameter lists to one effect at a time and follows the values to the renderer.
 * Each input is set on the effect's components, its spawn is started and completed early, and the
 * resulting settings are mapped to a frame that is searched by reflection for non-finite numbers.
 * Refused lists go through the same mapping, since a failed spawn may already have written
 * something. One spawned object and one baking table serve a whole round, so inputs build on the
 * state left by earlier ones.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using CsCheck;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Scene;
using Storyvane.Game.Play;
using Storyvane.PostProcessing;
using Storyvane.Rendering.Content;
using Storyvane.Rendering.Grading;
using Storyvane.Rendering.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Effects;
using Storyvane.Story.Templates;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Fuzz;

/// <summary>
/// Random spawn parameter lists for each of the game's eleven effects, made from its shipped template: the only
/// failures are the parameter rules' format and argument failures, and whatever the effect writes, the renderer's
/// mapped parameters and the baked grading table hold only finite values.
/// </summary>
[Trait("Category", FuzzRound.Category)]
public sealed class EffectParameterPropertyTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    private static readonly string[] Words =
    [
        "", " ", "0", "1", "-1", "0.5", "2", "20", "100", "1e39", "-1e39", "1e-45", "NaN", "Infinity", "-Infinity", "99999999999",
        "-2147483649", "2147483648", "1,5", "+3", "0x10", "#FFE0B0", "#FFF", "#12345", "#GG0000", "red", "True", "false", "yes",
        "ACES", "Neutral", "Custom", "None", "HighDynamicRange", "LowDynamicRange", "External", "Classic", "Masked", "Small", "VeryLarge",
        "Progressive", "Fixed", "dirt_soft", "dirt_smudge", "../x", "a\0b", "\uD800", "中文", "\"quoted\"",
    ];

    private readonly EngineFixture fixture = new(1.0 / 60.0);
    private readonly TemplateLibrary library = TemplateLibrary.LoadDirectory(Path.Combine(Content, "templates"), GameComposition.EffectComponents(), Content);
    private readonly SettingsMapper mapper = new(new TextureLibrary(new GameLog()));
    /// <summary>
    /// Eight steps along each of three axes with four channels per entry. The 8 passed to the baker
    /// has to match this size.
    /// </summary>
    private readonly Half[] table = new Half[8 * 8 * 8 * 4];

    /// <summary>
    /// Releases nothing. The call only keeps the fixture reachable until the test is over.
    /// </summary>
    public void Dispose() => GC.KeepAlive(fixture);

    public static TheoryData<string> Effects => new()
    {
        "AutoExposure", "Bloom", "ChromaticAberration", "ColorGradingEXT", "ColorGradingHDR", "ColorGradingLDR", "DepthOfField",
        "Grain", "LensDistortion", "MotionBlur", "Vignette",
    };

    /// <summary>
    /// The weights add up to 8, so three in eight elements come from the word list and one in eight
    /// is an absent value.
    /// </summary>
    private static Gen<string?> Element => Gen.Frequency(
        (3, Gen.OneOf(Words).Select(w => (string?)w)),
        (2, Gen.Float.Select(f => (string?)f.ToString("R", CultureInfo.InvariantCulture))),
        (1, Gen.Int.Select(i => (string?)i.ToString(CultureInfo.InvariantCulture))),
        (1, Gen.String.Select(s => (string?)s)),
        (1, Gen.Const((string?)null)));

    /// <summary>
    /// One list in thirteen is null as a whole, and the rest hold 0 to 16 elements, so lists that
    /// are too short, too long or empty all occur.
    /// </summary>
    private static Gen<string?[]?> Parameters => Gen.Frequency(
        (1, Gen.Const((string?[]?)null)),
        (12, Element.Array[0, 16].Select(a => (string?[]?)a)));

    [Theory]
    [MemberData(nameof(Effects))]
    public void Any_parameter_list_fails_only_by_the_rules_and_never_reaches_the_renderer_non_finite(string effect)
    {
        Assert.Contains(effect, library.Names);
        // Created once per effect and reused by every input, so a failure can depend on the inputs
        // before it.
        GameObject spawned = library.Instantiate(effect, fixture.Engine.Scene, "fuzz");
        PostProcessProfile profile = spawned.GetComponent<PostProcessVolume>()!.Profile;
        int accepted = 0;

        // The scale of 0.5 halves the round: 150 of the usual 300 inputs in the short run.
        FuzzRound.Run(Gen.Select(Parameters, Gen.Bool), input =>
        {
            (string?[]? parameters, bool asap) = input;
            fixture.Engine.MakeCurrent();
            try
            {
                // All receivers get their parameters before the first wait starts.
                foreach (ISpawnParametersReceiver receiver in spawned.GetComponents<ISpawnParametersReceiver>())
                {
                    receiver.SetSpawnParameters(parameters, asap);
                }

                var source = new OperationTokenSource();
                // ToList starts every spawn here. Left lazy, the waits would only begin when
                // enumerated below, after completion had been requested.
                var waits = spawned.GetComponents<ISpawnAwaitable>().Select(a => a.AwaitSpawnAsync(source.Token)).ToList();
                source.RequestCompletion();
                // Gives the requested completion frames in which to take effect, so long random
                // durations need no real stepping.
                fixture.Engine.Tick(2);
                // Failures stored in tasks are rethrown unwrapped, so the filter below treats them
                // like ones thrown directly. An exception of another type passes the filter and
                // fails the round.
                foreach (Task wait in waits.Where(w => w.IsFaulted))
                {
                    throw wait.Exception!.InnerException!;
                }

                // Reached only when nothing was refused. The count guards against a round that
                // passes because every list failed.
                accepted++;
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
            }

            // Stands after the catch so that settings left by a refused list are checked too.
            PostProcessFrame frame = mapper.Map(
                profile.GetSetting<BloomSettings>(), profile.GetSetting<LensDistortionSettings>(), profile.GetSetting<ChromaticAberrationSettings>(),
                profile.GetSetting<VignetteSettings>(), profile.GetSetting<GrainSettings>(), profile.GetSetting<ColorGradingSettings>()) with
            {
                Exposure = SettingsMapper.MapExposure(profile.GetSetting<AutoExposureSettings>()),
                DepthOfField = SettingsMapper.MapDepthOfField(profile.GetSetting<DepthOfFieldSettings>()),
                MotionBlur = SettingsMapper.MapMotionBlur(profile.GetSetting<MotionBlurSettings>()),
            };
            // Comparing with an empty list makes a failure print the paths of the offending
            // values.
            Assert.Equal([], NonFinite(frame, "frame", 0));
            if (frame.Grading is { } grading)
            {
                GradingLutBaker.BakeVolume(grading, table, 8);
                // Every baked channel must lie between 0 and 1. NaN needs the finite check,
                // because both comparisons are false for it.
                Assert.DoesNotContain(table, t => !Half.IsFinite(t) || t < Half.Zero || t > Half.One);
            }
        }, iterationsScale: 0.5, print: p => p.Item1 is null ? "null" : "(" + string.Join(", ", p.Item1.Select(x => x is null ? "<absent>" : $"\"{x}\"")) + $") asap={p.Item2}");

        // The round reached the effect's values, not only its refusals.
        Assert.True(accepted > 0, "every parameter list was refused");
    }

    /// <summary>The paths of every float in the parameter blocks that is not finite.</summary>
    private static List<string> NonFinite(object? value, string path, int depth)
    {
        var found = new List<string>();
        switch (value)
        {
            // A missing block counts as sound, since an effect fills only some parts of the frame.
            case null:
                break;
            case float f when !float.IsFinite(f):
                found.Add(path);
                break;
            case double d when !double.IsFinite(d):
                found.Add(path);
                break;
            // One bad component reports the whole vector by its path, without naming the
            // component.
            case Vector2 v when !(float.IsFinite(v.X) && float.IsFinite(v.Y)):
            case Vector3 w when !(float.IsFinite(w.X) && float.IsFinite(w.Y) && float.IsFinite(w.Z)):
            case Vector4 q when !(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)):
                found.Add(path);
                break;
            // These resources are not opened, so their properties are not read as parameters.
            case LookupTable3D:
            case Storyvane.Engine.Rendering.Texture:
                break;
            default:
                Type type = value.GetType();
                // Finite numbers and vectors also arrive here and stop at this test. Objects are
                // opened at depths 0 to 3, so values at depth 4 are still checked but not opened,
                // which bounds the recursion.
                if (depth < 4 && !type.IsPrimitive && !type.IsEnum && type.Namespace?.StartsWith("Storyvane.Rendering", StringComparison.Ordinal) == true)
                {
                    // Indexers are left out because GetValue would need index arguments for them.
                    foreach (PropertyInfo property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.GetIndexParameters().Length == 0))
                    {
                        // The path grows with each level, so a bad value directly in the exposure
                        // block is reported under "frame.Exposure." and its property name.
                        found.AddRange(NonFinite(property.GetValue(value), path + "." + property.Name, depth + 1));
                    }
                }

                break;
        }

        return found;
    }
}
