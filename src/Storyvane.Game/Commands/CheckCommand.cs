using Storyvane.Game.Check;
using Storyvane.Game.Play;
using Storyvane.Story.Templates;

namespace Storyvane.Game.Commands;

/// <summary>
/// The 'check' command: <c>storyvane check story-file [--content dir]</c> (the content folder is by default the
/// one the story lies in) reads the story and everything it names
/// without playing it and prints each fault as <c>file:line:column: message</c> (warnings marked). The exit code is
/// 0 with no errors (warnings allowed), 1 with errors, 2 for bad options.
/// </summary>
internal static class CheckCommand
{
    private const string Usage = "storyvane check story-file [--content dir]";

    public static int Run(string[] args)
    {
        string? story = null, content = null;
        var reader = new OptionReader(args);
        try
        {
            while (reader.Next())
            {
                switch (reader.Current)
                {
                    case "--help":
                        Console.WriteLine(Usage);
                        return 0;
                    case "--content":
                        content = reader.Value();
                        break;
                    case { } arg when !arg.StartsWith('-') && story is null:
                        story = arg;
                        break;
                    default:
                        throw reader.Unknown();
                }
            }
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"check: {e.Message}. Usage: {Usage}");
            return 2;
        }

        if (story is null)
        {
            Console.Error.WriteLine($"check: which story? Usage: {Usage}");
            return 2;
        }

        if (!File.Exists(story))
        {
            Console.Error.WriteLine($"check: the story file '{story}' does not exist.");
            return 1;
        }

        string contentRoot = content is null ? ContentFolderOf(story) ?? GameComposition.ResolveContentRoot(new PlayOptions()) : Path.GetFullPath(content);

        IReadOnlyList<CheckFinding> findings = Check(contentRoot, story);
        foreach (CheckFinding finding in findings)
        {
            Console.WriteLine(finding);
        }

        int errors = findings.Count(f => f.Severity == CheckSeverity.Error);
        int warnings = findings.Count - errors;
        Console.Error.WriteLine($"check: {GameComposition.StoryName(contentRoot, story)}: {errors} error{(errors == 1 ? "" : "s")}, {warnings} warning{(warnings == 1 ? "" : "s")}.");
        return errors > 0 ? 1 : 0;
    }

    /// <summary>
    /// The content folder a story file lies in: the nearest folder above it that holds a <c>templates</c> folder, so
    /// that an author's edits are checked rather than the copy built beside the game; null when there is none.
    /// </summary>
    internal static string? ContentFolderOf(string story)
    {
        for (string? folder = Path.GetDirectoryName(Path.GetFullPath(story)); folder is not null; folder = Path.GetDirectoryName(folder))
        {
            if (Directory.Exists(Path.Combine(folder, "templates")))
            {
                return folder;
            }
        }

        return null;
    }

    /// <summary>Checks <paramref name="story"/> against the content folder's templates, images and UI font.</summary>
    internal static IReadOnlyList<CheckFinding> Check(string contentRoot, string story)
    {
        string templatesFolder = Path.Combine(contentRoot, "templates");
        TemplateLibrary templates = Directory.Exists(templatesFolder)
            ? TemplateLibrary.LoadDirectory(templatesFolder, GameComposition.EffectComponents(), contentRoot)
            : new TemplateLibrary();
        var checker = new StoryChecker(contentRoot, templates, FontCharacters(contentRoot));
        return checker.Check(story, GameComposition.StoryName(contentRoot, story));
    }

    /// <summary>The characters of the UI font's list (printable ASCII is always there), or null without a list.</summary>
    private static HashSet<int>? FontCharacters(string contentRoot)
    {
        string path = Path.Combine(contentRoot, WindowRunner.FontCharacters);
        if (!File.Exists(path))
        {
            return null;
        }

        string text = File.ReadAllText(path);
        var characters = new HashSet<int>();
        for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            characters.Add(char.ConvertToUtf32(text, i));
        }

        return characters;
    }
}
