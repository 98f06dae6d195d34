using Storyvane.Story.Player;
using Storyvane.Story.Scripts;
using Storyvane.Story.Scripts.Expressions;
using Storyvane.Story.Templates;

namespace Storyvane.Game.Check;

/// <summary>
/// Reads a story and everything it names, without playing it, and lists every fault with its place: the story's
/// syntax and labels, templates (unknown, or whose file can't be used, missing textures included), images, every
/// spawn and destroy parameter as the effect reads it (<see cref="EffectParameterProbe"/>), destroys of ids no line
/// spawns, variables no line sets, labels the story never reaches (a warning) and characters the UI font lacks.
/// </summary>
internal sealed class StoryChecker
{
    private readonly string contentRoot;
    private readonly TemplateLibrary templates;
    private readonly ContentImages images;
    private readonly IReadOnlySet<int>? fontCharacters;
    private readonly EffectParameterProbe probe;
    private readonly List<CheckFinding> findings = [];

    /// <param name="contentRoot">The content folder (templates, images, fonts).</param>
    /// <param name="fontCharacters">The characters the UI font has, or null to leave them unchecked.</param>
    public StoryChecker(string contentRoot, TemplateLibrary templates, IReadOnlySet<int>? fontCharacters)
    {
        this.contentRoot = contentRoot;
        this.templates = templates;
        this.fontCharacters = fontCharacters;
        images = new ContentImages(contentRoot);
        probe = new EffectParameterProbe(templates);
    }

    /// <summary>Checks the story file at <paramref name="path"/>, named <paramref name="file"/> in the findings; sorted by place.</summary>
    public IReadOnlyList<CheckFinding> Check(string path, string file)
    {
        findings.Clear();
        foreach (TemplateException problem in templates.Problems)
        {
            findings.Add(new CheckFinding(TemplatePlace(problem), CheckSeverity.Error, problem.Message));
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            findings.Add(new CheckFinding(new ScriptPosition(file, 0, 0), CheckSeverity.Error, $"can't read the story file: {e.Message}"));
            return findings;
        }

        var faults = new List<ScriptException>();
        StoryScript script = ScriptParser.Parse(file, text, templates.IsKnown, faults);
        findings.AddRange(faults.Select(f => new CheckFinding(f.Position, CheckSeverity.Error, f.Problem)));
        string[] lines = text.TrimStart('\uFEFF').Split('\n');
        CheckStatements(script, lines);
        CheckLabels(script);
        return [.. findings.OrderBy(f => f.Position.File, StringComparer.Ordinal).ThenBy(f => f.Position.Line).ThenBy(f => f.Position.Column)];
    }

    private void CheckStatements(StoryScript script, string[] lines)
    {
        var spawned = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (SpawnStatement spawn in script.Statements.OfType<SpawnStatement>())
        {
            spawned.TryAdd(spawn.Id, spawn.Template);
        }

        var set = script.Statements.OfType<SetStatement>().Select(s => s.Name).ToHashSet(StringComparer.Ordinal);
        foreach (Statement statement in script.Statements)
        {
            switch (statement)
            {
                case BackgroundStatement { Image: { } image }:
                    CheckImage(statement, image, lines);
                    break;
                case ShowStatement show:
                    CheckImage(statement, show.Image, lines);
                    break;
                case SpawnStatement spawn:
                    CheckSpawn(spawn);
                    break;
                case DestroyStatement destroy when !spawned.ContainsKey(destroy.Id):
                    Error(destroy.Position, $"no line spawns an effect with id '{destroy.Id}', so it can't be destroyed");
                    break;
                case DestroyStatement destroy when templates.Contains(spawned[destroy.Id]):
                    Report(destroy.Position, destroy.ParameterColumns, "@destroy " + destroy.Id, probe.CheckDestroy(spawned[destroy.Id], destroy.Parameters));
                    break;
                case DialogueStatement dialogue:
                    CheckCharacters(dialogue.Position, lines, (dialogue.Speaker ?? string.Empty) + dialogue.Text);
                    break;
                case ChoiceStatement choice:
                    CheckCharacters(choice.Position, lines, choice.Text);
                    break;
            }

            foreach (VariableExpression read in Reads(statement).Where(v => !set.Contains(v.Name)))
            {
                Error(statement.Position with { Column = read.Column }, $"no line sets the variable '{read.Name}'");
            }
        }
    }

    private void CheckSpawn(SpawnStatement spawn)
    {
        if (!templates.Contains(spawn.Template))
        {
            if (templates.ProblemOf(spawn.Template) is { } problem)
            {
                Error(spawn.TemplatePosition, TemplateLibrary.BrokenError(spawn.Template, problem).Message);
            }

            return;
        }

        Report(spawn.TemplatePosition, spawn.ParameterColumns, "@spawn " + spawn.Template, probe.CheckSpawn(spawn.Template, spawn.Parameters));
    }

    /// <summary>Each probe fault at its parameter's column, or at <paramref name="place"/> for the list as a whole.</summary>
    private void Report(ScriptPosition place, IReadOnlyList<int> columns, string what, List<EffectParameterProbe.Fault> faults)
    {
        foreach (EffectParameterProbe.Fault fault in faults)
        {
            ScriptPosition at = fault.Position >= 0 && fault.Position < columns.Count ? place with { Column = columns[fault.Position] } : place;
            Error(at, $"{what}: {fault.Message}");
        }
    }

    private void CheckImage(Statement statement, string image, string[] lines)
    {
        if (images.Find(image) is null)
        {
            Error(statement.Position with { Column = ColumnOf(lines, statement.Position, image) }, $"image '{image}' not found in the content folder ({image}.png)");
        }
    }

    private void CheckCharacters(ScriptPosition place, string[] lines, string shown)
    {
        if (fontCharacters is null)
        {
            return;
        }

        var missing = new SortedSet<int>();
        for (int i = 0; i < shown.Length; i += char.IsSurrogatePair(shown, i) ? 2 : 1)
        {
            int c = char.ConvertToUtf32(shown, i);
            if (c >= 127 && !fontCharacters.Contains(c))
            {
                missing.Add(c);
            }
        }

        foreach (int c in missing)
        {
            string character = char.ConvertFromUtf32(c);
            Error(place with { Column = ColumnOf(lines, place, character) }, $"the UI font has no '{character}' (U+{c:X4}); it would show as a blank box");
        }
    }

    private void CheckLabels(StoryScript script)
    {
        bool[] reached = StoryReachability.Reachable(script);
        for (int i = 0; i < script.Statements.Count; i++)
        {
            if (script.Statements[i] is LabelStatement label && !reached[i])
            {
                findings.Add(new CheckFinding(label.Position, CheckSeverity.Warning, $"label '{label.Name}' is never reached: no jump, call or option leads to it and the line before never runs into it"));
            }
        }
    }

    private static IEnumerable<VariableExpression> Reads(Statement statement) => statement switch
    {
        SetStatement s => s.Value.Variables(),
        IfStatement s => s.Condition.Variables(),
        ElifStatement s => s.Condition.Variables(),
        ChoiceStatement { Condition: { } condition } => condition.Variables(),
        _ => [],
    };

    /// <summary>The column of <paramref name="part"/> on the statement's line (at or after its start), or the statement's column.</summary>
    private static int ColumnOf(string[] lines, ScriptPosition place, string part) => place.At(lines, part).Column;

    /// <summary>A template problem's place: the line and column of its field in the file when it can be found.</summary>
    private ScriptPosition TemplatePlace(TemplateException problem)
    {
        string name = problem.File ?? "?";
        string display = "templates/" + name;
        string path = Path.Combine(contentRoot, "templates", name);
        // The field is named "Component.field" or "field"; the file names the field alone.
        if (problem.Field is not { } field || !File.Exists(path))
        {
            return new ScriptPosition(display, 1, 1);
        }

        string[] lines = File.ReadAllLines(path);
        for (int i = 0; i < lines.Length; i++)
        {
            int at = lines[i].IndexOf($"\"{field[(field.LastIndexOf('.') + 1)..]}\"", StringComparison.Ordinal);
            if (at >= 0)
            {
                return new ScriptPosition(display, i + 1, at + 1);
            }
        }

        return new ScriptPosition(display, 1, 1);
    }

    private void Error(ScriptPosition place, string message) => findings.Add(new CheckFinding(place, CheckSeverity.Error, message));
}
