using System.Collections;
using Storyvane.Engine.Scene;

namespace Storyvane.Story.Templates;

/// <summary>
/// The object templates of the game, loaded from JSON files (one per template). Instantiating a template creates
/// an object with its components, each with the template's field values applied before its creation set-up runs.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, ObjectTemplate> templates = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => templates.Keys;

    /// <summary>Loads every <c>*.json</c> in <paramref name="directory"/>; a bad file throws <see cref="TemplateException"/>.</summary>
    /// <param name="directory">The templates folder.</param>
    /// <param name="types">The component kinds templates may name.</param>
    /// <param name="contentRoot">The folder texture paths are relative to.</param>
    public static TemplateLibrary LoadDirectory(string directory, ComponentTypeRegistry types, string contentRoot)
    {
        var library = new TemplateLibrary();
        foreach (string file in Directory.EnumerateFiles(directory, "*.json").Order(StringComparer.Ordinal))
        {
            library.Add(TemplateReader.Read(file, types, contentRoot));
        }

        return library;
    }

    /// <summary>Adds a template; a second template of the same name replaces the first.</summary>
    public void Add(ObjectTemplate template) => templates[template.Name] = template;

    public bool Contains(string name) => templates.ContainsKey(name);

    public ObjectTemplate Get(string name) =>
        templates.TryGetValue(name, out ObjectTemplate? template) ? template : throw new KeyNotFoundException($"No template is named '{name}'.");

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
