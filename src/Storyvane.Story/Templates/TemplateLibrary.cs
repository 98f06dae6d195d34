using System.Collections;
using Storyvane.Engine.Scene;

namespace Storyvane.Story.Templates;

/// <summary>
/// The object templates of the game, loaded from JSON files (one per template). Instantiating a template creates
/// an object with its components, each with the template's field values applied before its creation set-up runs.
/// </summary>
/// <remarks>
/// A template file that can't be used does not take the others with it: its template is recorded as broken with the
/// problem (file and field), listed once in <see cref="Problems"/>, and every other template stays usable. A broken
/// template is known (<see cref="IsKnown"/>) but can't be instantiated; asking for it says it is broken.
/// </remarks>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TemplateException> broken = new(StringComparer.Ordinal);
    private readonly List<TemplateException> problems = [];

    /// <summary>The usable templates' names.</summary>
    public IEnumerable<string> Names => templates.Keys;

    /// <summary>The template files that could not be used, in the order they were read.</summary>
    public IReadOnlyList<TemplateException> Problems => problems;

    /// <summary>Loads every <c>*.json</c> in <paramref name="directory"/>; a bad file makes only its own template broken.</summary>
    /// <param name="directory">The templates folder.</param>
    /// <param name="types">The component kinds templates may name.</param>
    /// <param name="contentRoot">The folder texture paths are relative to.</param>
    public static TemplateLibrary LoadDirectory(string directory, ComponentTypeRegistry types, string contentRoot)
    {
        var library = new TemplateLibrary();
        foreach (string file in Directory.EnumerateFiles(directory, "*.json").Order(StringComparer.Ordinal))
        {
            try
            {
                library.Add(TemplateReader.Read(file, types, contentRoot));
            }
            catch (TemplateException e)
            {
                library.AddBroken(TemplateReader.NameOf(file), e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                library.AddBroken(TemplateReader.NameOf(file), new TemplateException(Path.GetFileName(file), null, $"can't be read: {e.Message}"));
            }
        }

        return library;
    }

    /// <summary>Adds a template; a second template of the same name (usable or broken) replaces the first.</summary>
    public void Add(ObjectTemplate template)
    {
        broken.Remove(template.Name);
        templates[template.Name] = template;
    }

    /// <summary>Records the template <paramref name="name"/> as broken by <paramref name="problem"/>, replacing a usable one.</summary>
    public void AddBroken(string name, TemplateException problem)
    {
        templates.Remove(name);
        broken[name] = problem;
        problems.Add(problem);
    }

    /// <summary>True when a usable template has this name.</summary>
    public bool Contains(string name) => templates.ContainsKey(name);

    /// <summary>True when a template of this name exists, usable or broken.</summary>
    public bool IsKnown(string name) => templates.ContainsKey(name) || broken.ContainsKey(name);

    /// <summary>The problem of a broken template, or null when the name is usable or unknown.</summary>
    public TemplateException? ProblemOf(string name) => broken.GetValueOrDefault(name);

    /// <exception cref="TemplateException">The template is broken (the message says why).</exception>
    /// <exception cref="KeyNotFoundException">No template has this name.</exception>
    public ObjectTemplate Get(string name) =>
        templates.TryGetValue(name, out ObjectTemplate? template) ? template
        : broken.TryGetValue(name, out TemplateException? problem) ? throw BrokenError(name, problem)
        : throw new KeyNotFoundException($"No template is named '{name}'.");

    /// <summary>The error of using a broken template: its name and the file's problem.</summary>
    public static TemplateException BrokenError(string name, TemplateException problem) =>
        new($"template '{name}' is broken ({problem.Message}); fix its file to use it", problem);

    /// <summary>Creates an object from the template named <paramref name="name"/>.</summary>
    public GameObject Instantiate(string name, Scene scene, string? objectName = null)
    {
        ObjectTemplate template = Get(name);
        GameObject gameObject = scene.CreateObject(objectName ?? template.Name);
        if (template.Layer is int layer)
        {
            gameObject.Layer = layer;
        }

        foreach (ComponentTemplate component in template.Components)
        {
            gameObject.AddComponent(component.Type, created =>
            {
                foreach ((System.Reflection.FieldInfo field, object? value) in component.Fields)
                {
                    field.SetValue(created, CopyOf(value));
                }
            });
        }

        return gameObject;
    }

    /// <summary>Lists are copied so that instances never share editable state.</summary>
    private static object? CopyOf(object? value) => value is IList list
        ? Activator.CreateInstance(value.GetType(), list)
        : value;
}
