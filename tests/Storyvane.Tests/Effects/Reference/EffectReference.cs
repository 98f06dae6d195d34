/*
 * Builds the effects reference as one Markdown text by running each effect's parameter hooks under
 * a recorder. Write goes through the effect types in name order; for each, WriteEffect adds the
 * component to a scratch object, records its spawn and destroy reads, and turns them into table
 * rows. Layouts repeats the spawn recording with different mode names to find positions that
 * depend on a mode. Defaults come from the live component, meanings from its tooltips, shipped
 * values from its template file and the summary from the XML documentation. Missing documentation
 * or an unknown kind throws, so the text cannot silently lose information.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.Story.Effects;
using Storyvane.Story.Services;
using Storyvane.Story.Templates;
using Storyvane.Tests.TestSupport;
using StoryvanePostProcess;

namespace Storyvane.Tests.Effects.Reference;

/// <summary>
/// Writes the effects reference (docs/EFFECTS.md) from the effects themselves: the positions each effect's parameter
/// hooks read, in order, with their parse kinds and default fields (recorded while the hooks run), every mode name
/// that changes which positions are read, the serialized fields with their constructor values and help texts, the
/// values the shipped templates give them, and each effect's summary from its documentation comments.
/// </summary>
internal static partial class EffectReference
{
    /// <summary>
    /// Includes private fields, since a serialized field may be private, but leaves out inherited
    /// ones. Tooltip searches with the same flags, so a field that a hook reads must be declared on
    /// the effect type itself or writing the reference throws.
    /// </summary>
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// The kind names in this table are the ones KindName puts in each effect's rows. A new parse
    /// kind needs a row here as well as an arm there, and only the missing arm is caught at run
    /// time.
    /// </summary>
    private const string Introduction = """
        # Effects reference

        <!-- Written from the effects' code by tests/Storyvane.Tests/Effects/Reference; a test fails when this file
        and the code disagree. To rewrite it: STORYVANE_WRITE_EFFECTS_REFERENCE=1 dotnet test --filter EffectReference -->

        Every effect is spawned from its template in `content/templates/` with `@spawn <Template> [as <id>] (<parameters>)`
        and removed with `@destroy <id> (<fade-out seconds>)` (see [STORY-SCRIPTS.md](STORY-SCRIPTS.md)). The tables
        below give, for each effect, what each position of the parameter list means, how its text is read, and the
        template field it falls back on when it is absent or does not read, with that field's value as the effect is
        built (a template file may set another; the last column of the field table shows what the shipped template
        sets).

        How a position's text is read:

        | kind | rule |
        |---|---|
        | duration | a number (below) made positive; position 0 of every spawn |
        | fade-out duration | a number, not made positive: 0 or less fades out at once; position 0 of every destroy |
        | number | `.` as the decimal separator, an optional sign and exponent (`2e-1`), `Infinity`, `NaN`; white space around it ignored. Anything else (`1,5`, `abc`) takes the default, silently |
        | colour text | `#RGB`, `#RGBA`, `#RRGGBB`, `#RRGGBBAA` or an HTML colour name (`red`); anything else takes the whole default colour |
        | strict flag | `True` or `False`, letter case and white space around it ignored; anything else (an empty text too) is an error: the spawn fails, is reported with its place, and the story goes on |
        | lenient flag | `True` or `False` as above; anything else takes the default |
        | mode name | one of the names listed, letter case counting, white space around it ignored, or a mode's number; a name of no mode (`classic`, `""`) is an error reported with its place, and the story goes on |
        | texture name | the file name, without its extension, of one of the textures the template lists for that field; `None` or `""` clears the texture; a name of no listed texture leaves it as it is |
        | text | taken as written |

        White space is what the runtime calls white space (spaces, tabs, line breaks, no-break, em and ideographic
        spaces, line and paragraph separators). A vector takes one position per component (x, y, z, w), each falling
        back on the same component of its default.

        Template fields are written in the template's `fields` object: numbers as JSON numbers (or number texts), flags
        as `true`/`false`, vectors as lists of numbers (a colour also as a colour text), texture lists as lists of paths
        relative to the content folder.
        """;

    /// <summary>The whole document.</summary>
    public static string Write()
    {
        string root = Repository.Root;
        string content = Path.Combine(root, "content");
        // The documentation file must lie beside the test assembly; loading throws when it does
        // not.
        XDocument docs = XDocument.Load(Path.Combine(AppContext.BaseDirectory, "GameLayer.xml"));
        // One engine serves all the effects; each gets an object of its own in the scene,
        // destroyed before the next is made.
        var fixture = new EngineFixture(0.1);
        // The raw string carries the line endings of the source file as checked out. Making them
        // "\n" here, as in everything appended later, gives the same text on every platform.
        var text = new StringBuilder(Introduction.ReplaceLineEndings("\n")).Append('\n');
        // Links use the lower-cased type name because Markdown viewers commonly derive heading
        // anchors that way: "## MotionBlur" is reached by "#motionblur".
        text.Append('\n').Append("Effects: ").AppendJoin(", ", EffectTypes().Select(t => $"[{t.Name}](#{t.Name.ToLowerInvariant()})")).Append(".\n");
        foreach (Type type in EffectTypes())
        {
            WriteEffect(text, type, fixture, docs, content);
        }

        return text.ToString();
    }

    /// <summary>The effect kinds: the game layer's components that take spawn parameters, by name.</summary>
    public static IEnumerable<Type> EffectTypes() => typeof(EffectLifecycle).Assembly.GetExportedTypes()
        .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsAbstract && typeof(ISpawnParametersReceiver).IsAssignableFrom(t))
        .OrderBy(t => t.Name, StringComparer.Ordinal);

    /// <summary>
    /// Appends one effect's section: summary, spawn tables, destroy table, field table. The
    /// component is a real one added to a scene, so the defaults shown are the values the effect is
    /// built with, before any template changes them.
    /// </summary>
    private static void WriteEffect(StringBuilder text, Type type, EngineFixture fixture, XDocument docs, string content)
    {
        GameObject holder = fixture.Engine.Scene.CreateObject("reference:" + type.Name);
        object effect = holder.AddComponent(type);
        var receiver = (ISpawnParametersReceiver)effect;
        text.Append("\n## ").Append(type.Name).Append("\n\n");
        text.Append(Summary(docs, type)).Append("\n\n");
        text.Append($"Template `content/templates/{type.Name}.json`, component `{type.Name}`.\n");

        Dictionary<string, object?> shipped = ShippedFields(type, content);
        string shippedNames = ShippedTextureNames(type, shipped);
        // With no parameters given, every position falls back, so this recording shows the layout
        // used when the mode is absent too.
        List<SpawnPositionRead> baseline = Reads(receiver, null);
        // An effect whose positions do not depend on a mode gives one layout with an empty
        // condition, hence the plain heading; otherwise there is one table per condition.
        foreach ((string condition, List<SpawnPositionRead> reads) in Layouts(receiver, baseline))
        {
            text.Append('\n').Append(condition.Length == 0 ? "Spawn positions:" : $"Spawn positions {condition}:").Append("\n\n");
            text.Append("| position | template field | kind | default | meaning |\n|---|---|---|---|---|\n");
            foreach (SpawnPositionRead read in reads)
            {
                // The shipped names are added to the meaning of texture-name positions only, as
                // those are the ones a script fills with such a name.
                string names = read.Kind == SpawnParseKind.TextureName ? shippedNames : string.Empty;
                text.Append($"| {read.Position} | `{read.Field}`{ComponentName(read)} | {KindName(read)} | {Value(read.Fallback)} | {Tooltip(type, read.Field)}{names} |\n");
            }
        }

        // The cast demands that every listed effect also takes destroy parameters, although
        // EffectTypes selects by the spawn interface alone; an effect without them makes the
        // writing throw.
        List<SpawnPositionRead> destroy = EffectLifecycle.RecordReads(() => ((IDestroyParametersReceiver)effect).SetDestroyParameters(null));
        text.Append("\nDestroy positions:\n\n| position | template field | kind | default | meaning |\n|---|---|---|---|---|\n");
        foreach (SpawnPositionRead read in destroy)
        {
            text.Append($"| {read.Position} | `{read.Field}` | {KindName(read)} | {Value(read.Fallback)} | {Tooltip(type, read.Field)} |\n");
        }

        text.Append("\nTemplate fields:\n\n| field | written as | default | shipped template | meaning |\n|---|---|---|---|---|\n");
        foreach (FieldInfo field in SerializedFields(type))
        {
            // An empty cell means the shipped template does not set the field. A field it sets to
            // null is different and shows as "absent".
            string template = shipped.TryGetValue(field.Name, out object? value) ? Value(value) : string.Empty;
            text.Append($"| `{field.Name}` | {FieldKind(field.FieldType)} | {Value(field.GetValue(effect))} | {template} | {Tooltip(type, field.Name)} |\n");
        }

        holder.Destroy();
    }

    /// <summary>
    /// The position layouts: the one read with every position absent, and one for each group of mode names (at a
    /// mode-name position) whose hooks read other positions, labelled by the names that give it.
    /// </summary>
    private static List<(string Condition, List<SpawnPositionRead> Reads)> Layouts(ISpawnParametersReceiver receiver, List<SpawnPositionRead> baseline)
    {
        var layouts = new List<(string, List<SpawnPositionRead>)>();
        // The first mode position whose names lead to different reads decides the layouts and ends
        // the search. Later mode positions are not combined with it, so two modes that both change
        // the layout would show only the first one's effect.
        foreach (SpawnPositionRead mode in baseline.Where(r => r.Kind == SpawnParseKind.ModeName))
        {
            var groups = new List<(List<string> Names, List<SpawnPositionRead> Reads)>();
            // The added control character matches no mode name and stands for any other text, so
            // the layout read after an unknown name is recorded as well.
            foreach (string name in Enum.GetNames(mode.Modes!).Append("\u0001"))
            {
                List<SpawnPositionRead> reads = Reads(receiver, (mode.Position, name));
                // Names whose reads have the same layout share a group, and a new group opens only
                // when none matches. Groups keep the order in which their first name appears.
                int index = groups.FindIndex(g => SameLayout(g.Reads, reads));
                if (index < 0)
                {
                    groups.Add(([], reads));
                    index = groups.Count - 1;
                }

                groups[index].Names.Add(name);
            }

            // A single group means that this mode does not change which positions are read, so it
            // needs no tables of its own.
            if (groups.Count > 1)
            {
                foreach ((List<string> names, List<SpawnPositionRead> reads) in groups)
                {
                    // The marker is never printed; its group gets "or any other text" instead, and
                    // the group that reads like the baseline also gets "(or absent)". A group
                    // holding just Custom at position 2 becomes "when position 2 is `Custom`".
                    List<string> shown = names.Where(n => n != "\u0001").Select(n => $"`{n}`").ToList();
                    string others = names.Contains("\u0001") ? " or any other text" : string.Empty;
                    string absent = SameLayout(reads, baseline) ? " (or absent)" : string.Empty;
                    layouts.Add(($"when position {mode.Position} is {string.Join(", ", shown)}{others}{absent}", reads));
                }

                return layouts;
            }
        }

        layouts.Add((string.Empty, baseline));
        return layouts;
    }

    /// <summary>
    /// Records the reads for a list in which at most one position is given. The array ends at that
    /// position and the ones before it are null: position 2 with "Custom" gives [null, null,
    /// "Custom"], so everything else falls back on its default.
    /// </summary>
    private static List<SpawnPositionRead> Reads(ISpawnParametersReceiver receiver, (int Position, string Text)? given)
    {
        string?[] parameters = given is { } g ? new string?[g.Position + 1] : [];
        if (given is { } set)
        {
            parameters[set.Position] = set.Text;
        }

        return EffectLifecycle.RecordReads(() => receiver.SetSpawnParameters(parameters, asap: false));
    }

    /// <summary>
    /// Compares position, field, component and kind in order. The fallback value is left out, so
    /// modes that differ only in a default still share one table.
    /// </summary>
    private static bool SameLayout(List<SpawnPositionRead> a, List<SpawnPositionRead> b) =>
        a.Select(r => (r.Position, r.Field, r.Component, r.Kind)).SequenceEqual(b.Select(r => (r.Position, r.Field, r.Component, r.Kind)));

    /// <summary>
    /// A negative component marks a read that is not part of a vector; 0 to 3 pick the letter, so
    /// component 3 of `defaultGain` is shown as "`defaultGain` w".
    /// </summary>
    private static string ComponentName(SpawnPositionRead read) => read.Component < 0 ? string.Empty : " " + "xyzw"[read.Component];

    /// <summary>
    /// Modes is read only for mode-name reads, where it must hold the enum type. An unlisted kind
    /// throws rather than leaving an unexplained cell in the table.
    /// </summary>
    private static string KindName(SpawnPositionRead read) => read.Kind switch
    {
        SpawnParseKind.Duration => "duration",
        SpawnParseKind.FadeOutDuration => "fade-out duration",
        SpawnParseKind.Number => "number",
        SpawnParseKind.Text => "text",
        SpawnParseKind.TextureName => "texture name",
        SpawnParseKind.ModeName => "mode name: " + string.Join(", ", Enum.GetNames(read.Modes!).Select(n => $"`{n}`")),
        SpawnParseKind.ColorText => "colour text",
        SpawnParseKind.StrictFlag => "strict flag",
        SpawnParseKind.LenientFlag => "lenient flag",
        _ => throw new InvalidOperationException($"No name for the parse kind {read.Kind}."),
    };

    /// <summary>
    /// Takes fields marked [SerializeField] and public fields that are not readonly. Sorting by
    /// metadata token keeps the rows in declaration order, which GetFields does not promise.
    /// </summary>
    private static IEnumerable<FieldInfo> SerializedFields(Type type) => type.GetFields(InstanceFields)
        .Where(f => f.GetCustomAttribute<SerializeFieldAttribute>() is not null || (f.IsPublic && !f.IsInitOnly))
        .OrderBy(f => f.MetadataToken);

    /// <summary>
    /// The type alone cannot tell a colour from a plain four-part vector, so Vector4 names both
    /// forms. A field of any other type throws until a description is added.
    /// </summary>
    private static string FieldKind(Type type) =>
        type == typeof(float) ? "number"
        : type == typeof(int) ? "whole number"
        : type == typeof(bool) ? "`true` or `false`"
        : type == typeof(string) ? "text"
        : type == typeof(Vector2) ? "`[x, y]`"
        : type == typeof(Vector3) ? "`[x, y, z]`"
        : type == typeof(Vector4) ? "`[r, g, b, a]` / `[x, y, z, w]` or a colour text"
        : type == typeof(List<Texture?>) ? "list of texture paths"
        : throw new InvalidOperationException($"No description for template fields of type {type.Name}.");

    /// <summary>The field's help text; every serialized field of an effect has one.</summary>
    private static string Tooltip(Type type, string field) =>
        type.GetField(field, InstanceFields)?.GetCustomAttribute<TooltipAttribute>()?.Text.Replace("|", "\\|", StringComparison.Ordinal)
        ?? throw new InvalidOperationException($"{type.Name}.{field} has no [Tooltip]: say what the field means and its unit or range.");

    /// <summary>
    /// The string arm must come before the IEnumerable one: a string is also a sequence, and
    /// casting its characters to textures would fail. In a texture list, an empty entry or a
    /// texture without a source path is written as null.
    /// </summary>
    private static string Value(object? value) => value switch
    {
        null => "absent",
        float f => Number(f),
        bool b => b ? "`true`" : "`false`",
        string s => $"`\"{s}\"`",
        Vector2 v => $"`[{Number(v.X)}, {Number(v.Y)}]`",
        Vector3 v => $"`[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]`",
        Vector4 v => $"`[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}, {Number(v.W)}]`",
        IEnumerable list => "`[" + string.Join(", ", list.Cast<Texture?>().Select(t => t?.SourcePath is { } p ? $"\"{ContentPath(p)}\"" : "null")) + "]`",
        _ => throw new InvalidOperationException($"No text for values of type {value.GetType().Name}."),
    };

    /// <summary>
    /// The invariant culture keeps "." as the decimal separator whatever the machine's settings, so
    /// 0.35 never becomes "0,35" and the comparison with the stored document holds.
    /// </summary>
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Turns a path into one relative to the content folder with forward slashes, as templates
    /// write it: textures/oval.png under content gives "textures/oval.png" on Windows as well.
    /// </summary>
    private static string ContentPath(string path) =>
        Path.GetRelativePath(Path.Combine(Repository.Root, "content"), path).Replace('\\', '/');

    /// <summary>The field values the shipped template of this effect sets, by field name.</summary>
    private static Dictionary<string, object?> ShippedFields(Type type, string content)
    {
        string file = Path.Combine(content, "templates", type.Name + ".json");
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        // An effect without a shipped template gives an empty dictionary, which leaves its
        // template column blank instead of failing.
        if (!File.Exists(file))
        {
            return values;
        }

        ObjectTemplate template = TemplateReader.Read(file, new ComponentTypeRegistry().Register(type), content);
        foreach ((FieldInfo field, object? value) in template.Components.Where(c => c.Type == type).SelectMany(c => c.Fields))
        {
            // Should the template hold the component more than once, the value from the later one
            // replaces the earlier.
            values[field.Name] = value;
        }

        return values;
    }

    /// <summary>
    /// " The shipped template's names: ..." for the effect's texture list (a texture effect has one), or nothing when
    /// the effect has no list or the shipped template lists no texture.
    /// </summary>
    private static string ShippedTextureNames(Type type, Dictionary<string, object?> shipped)
    {
        List<FieldInfo> lists = SerializedFields(type).Where(f => f.FieldType == typeof(List<Texture?>)).ToList();
        // A recorded read does not say which list its name is looked up in, so with two lists the
        // names could be attached to the wrong position.
        if (lists.Count > 1)
        {
            throw new InvalidOperationException($"{type.Name} has several texture lists; say which one each texture-name position names.");
        }

        return lists.Count == 1 && shipped.GetValueOrDefault(lists[0].Name) is List<Texture?> { Count: > 0 } textures
            ? $" The shipped template's names: {string.Join(", ", textures.OfType<Texture>().Select(t => $"`{t.Name}`"))}."
            : string.Empty;
    }

    /// <summary>The effect's summary from the game layer's documentation comments, as one paragraph.</summary>
    private static string Summary(XDocument docs, Type type)
    {
        // XML documentation identifies a type as "T:" followed by its full name, so the namespace
        // has to match too.
        XElement member = docs.Descendants("member").FirstOrDefault(m => (string?)m.Attribute("name") == "T:" + type.FullName)
            ?? throw new InvalidOperationException($"{type.Name} has no documentation comment.");
        XElement summary = member.Element("summary") ?? throw new InvalidOperationException($"{type.Name} has no summary.");
        // The list is copied first because replacing elements while Descendants is still walking
        // the tree would disturb the walk.
        foreach (XElement see in summary.Descendants("see").ToList())
        {
            // Keeps the last part of the reference, so "T:StoryvanePostProcess.Bloom" reads
            // "Bloom". An element without a cref is replaced by its own text.
            see.ReplaceWith(((string?)see.Attribute("cref"))?.Split('.')[^1] ?? see.Value);
        }

        // Documentation comments span several indented lines; reducing each run of white space to
        // one space makes a single Markdown paragraph.
        return Spaces().Replace(summary.Value, " ").Trim();
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
