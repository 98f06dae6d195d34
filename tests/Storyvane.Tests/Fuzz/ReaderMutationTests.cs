/*
 * Feeds damaged copies of sound input to the readers of saves, stories, templates, settings, login
 * state, preferences, cursors, credentials, previews and cubes. The theory picks a reader by name,
 * takes a sound seed from the bundled content or from this class, and lets FuzzRound.Run pass the
 * mutated copies to a callback. Parsers that take bytes or text are called straight from the
 * switch inside Refused, while readers that work from disk have a Read method that first writes
 * the input to the temporary folder. That folder outlives a single input, so the Read methods
 * overwrite or delete what the one before left there.
 */
using System.Text;
using CsCheck;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Storage;
using Storyvane.Game.Play;
using Storyvane.Game.Shell;
using Storyvane.Rendering.Grading;
using Storyvane.Rendering.Preview;
using Storyvane.Story.Player;
using Storyvane.Story.Saves;
using Storyvane.Story.Scripts;
using Storyvane.Story.Scripts.Expressions;
using Storyvane.Story.Services;
using Storyvane.Story.Templates;
using Storyvane.Story.UI;
using Storyvane.Store.Settings;
using Storyvane.Store.State;

namespace Storyvane.Tests.Fuzz;

/// <summary>
/// Every reader of outside data, fed damaged copies of a sound file: each input is read or refused with the reader's
/// documented error; any other exception fails the test with the input that caused it (shrunk).
/// </summary>
[Trait("Category", FuzzRound.Category)]
public sealed class ReaderMutationTests : IDisposable
{
    /// <summary>
    /// Seeds are only read from here; damaged copies go to the temporary folder, so the bundled
    /// files stay sound for other tests.
    /// </summary>
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// xUnit builds a new instance for each theory case, so each reader gets its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("storyvane-fuzz-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// A name added here also needs a case in the switch below, or its run ends in the default
    /// branch and fails.
    /// </summary>
    public static TheoryData<string> Readers => new()
    {
        "save", "story", "template", "settings", "store settings", "login state", "preferences", "cursors", "store credentials", "preview", "cube",
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void A_damaged_file_is_read_or_refused_with_the_documented_error_and_nothing_else(string reader)
    {
        switch (reader)
        {
            case "save":
                FuzzRound.Run(Mutations.Of(SoundSave()), bytes => Refused<SaveException>(() => SaveStore.Deserialize("quick", bytes)), print: Show);
                break;
            case "story":
                FuzzRound.Run(Mutations.OfText(File.ReadAllText(Path.Combine(Content, "story", "demo.story"))), text => Refused<ScriptException>(() => ScriptParser.Parse("demo.story", text, _ => true)));
                break;
            case "template":
                // Each input first picks one of the bundled templates and then damages its bytes,
                // so a round is spread over the templates instead of staying on one.
                FuzzRound.Run(Gen.OneOf(Directory.GetFiles(Path.Combine(Content, "templates"), "*.json")).SelectMany(f => Mutations.Of(File.ReadAllBytes(f))), ReadTemplate, print: Show);
                break;
            case "settings":
                // The type travels with the damaged bytes because ReadSettings needs it to name
                // the file and choose what to read, and the failure output needs it to tell which
                // seed was hit.
                FuzzRound.Run(Gen.OneOf(SettingsSeeds().ToArray()).SelectMany(s => Mutations.Of(s.Bytes).Select(b => (s.Kind, b))), ReadSettings, print: s => s.Kind.Name + ": " + Show(s.b));
                break;
            case "store settings":
                FuzzRound.Run(Mutations.OfText(File.ReadAllText(Path.Combine(Content, "store", "store-settings.json"))), text => Refused<StoreSettingsException>(() => StoreSettingsReader.Parse(text, "store-settings.json")));
                break;
            case "login state":
                FuzzRound.Run(Mutations.Of(SoundLoginState()), ReadLoginState, print: Show);
                break;
            case "preferences":
                FuzzRound.Run(Mutations.Of("{ \"agree_privacy_term\": 1, \"skip_mode\": 0, \"name\": \"阿雪\" }"u8.ToArray()), ReadPreferences, print: Show);
                break;
            case "cursors":
                FuzzRound.Run(Mutations.Of(File.ReadAllBytes(Path.Combine(Content, "cursors", CursorImages.FileName))), ReadCursors, print: Show);
                break;
            case "store credentials":
                FuzzRound.Run(Mutations.Of(File.ReadAllBytes(Path.Combine(Content, "store", StoreCredentialsLoader.FileName))), ReadCredentials, print: Show);
                break;
            case "preview":
                FuzzRound.Run(Mutations.OfText(SoundPreview), text => Refused<FormatException>(() => PreviewFile.Parse(text, "fuzz.preview", folder)));
                break;
            case "cube":
                FuzzRound.Run(Mutations.OfText(SoundCube()), text => Refused<FormatException>(() => LookupTable3D.ParseCube(text, "fuzz.cube")));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(reader));
        }
    }

    /// <summary>Runs the read; its documented error is a refusal, anything else escapes to fail the round.</summary>
    private static void Refused<TDocumented>(Action read)
        where TDocumented : Exception
    {
        // Exceptions derived from TDocumented count as refusals too, but a more general one does
        // not: an IOException passing through Refused<SaveException> fails the round unless
        // SaveException is its base.
        try
        {
            read();
        }
        catch (TDocumented)
        {
        }
    }

    /// <summary>
    /// Damaged bytes are often not valid text; Base64 prints them without loss, so a failing input
    /// can be copied from the output and decoded again.
    /// </summary>
    private static string Show(byte[] bytes) => Convert.ToBase64String(bytes);

    /// <summary>
    /// Mixes the line forms of the format (a comment, plain keys with paths and numbers, dotted
    /// keys with a number, a list, a word or a flag) so that mutations can reach the parsing of
    /// each.
    /// </summary>
    private const string SoundPreview = """
        # a lantern at night
        background = bg/night_street.png
        sprite = characters/lantern.png 640 400 3 2
        box = 600 300 80 80 1 0.8 0.5 4
        Bloom.Intensity = 20
        Bloom.Color = 1, 0.9, 0.7, 1
        Vignette.Mode = Masked
        ColorGrading.Gamma = 1, 1, 1, 0
        ColorGrading.Tonemapper = ACES
        LensDistortion.Intensity = -30
        Grain.Enabled = false
        """;

    /// <summary>
    /// A size of 2 calls for 2 x 2 x 2 = 8 rows, which is why the loop runs to 8; change one and
    /// the other must follow, or the seed itself is unsound.
    /// </summary>
    private static string SoundCube()
    {
        var text = new StringBuilder("TITLE \"fuzz\"\nLUT_3D_SIZE 2\nDOMAIN_MIN 0 0 0\nDOMAIN_MAX 1 1 1\n");
        for (int i = 0; i < 8; i++)
        {
            // The low three bits of i become the three channels, the first changing fastest: i = 3
            // gives "1 1 0.0" and i = 4 gives "0 0 1.0".
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $"{i & 1} {(i >> 1) & 1} {(i >> 2) & 1}.0\n");
        }

        return text.ToString();
    }

    /// <summary>
    /// Holds a null parameter list, a null and an empty parameter, non-ASCII text and a variable of
    /// the flag, number and text kinds, so damage can land beside any of them. The fixed time keeps
    /// the clock out of the seed bytes.
    /// </summary>
    private static byte[] SoundSave() => SaveStore.Serialize(
        new StoryState(
            "story/demo.story",
            12,
            "bg/night_street",
            [new SpriteState("xiao", "characters/xiao", 0.3f, 0.62f, 1, 1f, 10f), new SpriteState("lantern", "characters/lantern", 0.74f, 0.42f, 2, 3f, 10f)],
            [new EffectState("street", "Bloom", ["2", "0.8", "20", null, "", "#FFE0B0", "False", "dirt_soft", "3"]), new EffectState("old", "Vignette", null)],
            new Dictionary<string, StoryValue> { ["met"] = StoryValue.FromFlag(true), ["count"] = StoryValue.FromNumber(3), ["name"] = StoryValue.FromText("阿远") },
            [4]),
        DateTimeOffset.UnixEpoch);

    private static byte[] SoundLoginState() => """
        { "CurrentUser": "minor-1", "Verified": { "unverified-1": "Minor" }, "PlayTime": { "minor-1": { "Day": "2025-01-03", "Seconds": 1800.5 } } }
        """u8.ToArray();

    private static List<(Type Kind, byte[] Bytes)> SettingsSeeds() =>
    [
        (typeof(CameraConfiguration), File.ReadAllBytes(Path.Combine(Content, "settings", "CameraConfiguration.json"))),
        (typeof(StoryvanePostProcess.PostProcessingConfiguration), File.ReadAllBytes(Path.Combine(Content, "settings", "PostProcessingConfiguration.json"))),
        (typeof(UIConfiguration), "{ \"UIs\": [ \"ConfirmationUI:ConfirmationDialog\", \"PrivacyConfirmationUI:ConfirmationDialog\" ] }"u8.ToArray()),
    ];

    /// <summary>
    /// Loading is not wrapped in Refused: a broken template has to come back as an entry in
    /// Problems, and any exception fails the round.
    /// </summary>
    private void ReadTemplate(byte[] bytes)
    {
        string templates = Path.Combine(folder, "templates");
        Directory.CreateDirectory(templates);
        File.WriteAllBytes(Path.Combine(templates, "Fuzz.json"), bytes);
        TemplateLibrary library = TemplateLibrary.LoadDirectory(templates, GameComposition.EffectComponents(), Content);
        // Fuzz.json is the only file this method writes there, so a load without a template must
        // explain itself with exactly one problem.
        Assert.True(library.Names.Any() || library.Problems.Count == 1);
    }

    private void ReadSettings((Type Kind, byte[] Bytes) input)
    {
        // Named after the type, just as the bundled settings files are.
        File.WriteAllBytes(Path.Combine(folder, input.Kind.Name + ".json"), input.Bytes);
        Refused<ConfigurationException>(() => new ConfigurationProvider(folder).GetConfiguration(input.Kind));

        // With a problem handler, as the game reads them, nothing is thrown at all.
        _ = new ConfigurationProvider(folder, _ => { }).GetConfiguration(input.Kind);
        // A UI configuration that reads well can still hold entries that make no sense, which only
        // shows when they are registered; a FormatException is the accepted refusal there.
        if (input.Kind == typeof(UIConfiguration))
        {
            UIConfiguration ui = new ConfigurationProvider(folder, _ => { }).GetConfiguration<UIConfiguration>();
            Refused<FormatException>(() => UIKinds.CreateDefault().RegisterAll(ui, new UIManager()));
        }
    }

    private void ReadLoginState(byte[] bytes)
    {
        string path = Path.Combine(folder, "login-state.json");
        File.WriteAllBytes(path, bytes);
        // The constructor must cope with any damage by itself, since nothing here catches an
        // exception.
        var store = new LoginStateStore(path, new GameLog());
        // Whatever survives the damage must still be a usable play time: NaN, infinity or a
        // negative number of seconds fails, while an empty table passes.
        Assert.All(store.State.PlayTime.Values, r => Assert.True(double.IsFinite(r.Seconds) && r.Seconds >= 0));
        // Clears the copies set aside as damaged, which would otherwise pile up in the shared
        // folder over the round.
        foreach (string aside in Directory.GetFiles(folder, "login-state.json.damaged-*"))
        {
            File.Delete(aside);
        }
    }

    private void ReadPreferences(byte[] bytes)
    {
        string path = Path.Combine(folder, "preferences.json");
        File.WriteAllBytes(path, bytes);
        var preferences = new FilePreferences(path, new GameLog());
        preferences.SetInt("fuzz", 1);
        // A second instance reads the value back from the same path, which proves that the write
        // reached the disk even when the file held damaged data before.
        Assert.Equal(1, new FilePreferences(path, new GameLog()).GetInt("fuzz"));
        foreach (string aside in Directory.GetFiles(folder, "preferences.json.damaged-*"))
        {
            File.Delete(aside);
        }
    }

    private void ReadCursors(byte[] bytes)
    {
        string cursors = Path.Combine(folder, "cursors");
        // The images are copied once per test case and kept, as only the description file changes
        // between inputs; they let image names that survive the damage still be found.
        if (!Directory.Exists(cursors))
        {
            Directory.CreateDirectory(cursors);
            foreach (string png in Directory.GetFiles(Path.Combine(Content, "cursors"), "*.png"))
            {
                File.Copy(png, Path.Combine(cursors, Path.GetFileName(png)));
            }
        }

        File.WriteAllBytes(Path.Combine(cursors, CursorImages.FileName), bytes);
        Refused<InvalidDataException>(() => CursorImages.Load(folder));
    }

    private void ReadCredentials(byte[] bytes)
    {
        string path = Path.Combine(folder, StoreCredentialsLoader.FileName);
        File.WriteAllBytes(path, bytes);
        // The lookup answers null to everything, so it supplies no values of its own. No refusal
        // is accepted here: an exception from Load fails the round.
        _ = StoreCredentialsLoader.Load([path], _ => null, new GameLog());
    }
}
