/*
 * Lets template files name component classes by text: the registration list is filled first, then
 * TemplateReader looks up each component's "type" in it.
 */
using Storyvane.Engine.Scene;

namespace Storyvane.Story.Templates;

/// <summary>The component kinds templates may name, by class name.</summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, Type> types = new(StringComparer.Ordinal);

    public ComponentTypeRegistry Register<T>()
        where T : Component => Register(typeof(T));

    public ComponentTypeRegistry Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component kind.", nameof(type));
        }

        // The key is the class name without its namespace, so registering a second class of the
        // same name replaces the first.
        types[type.Name] = type;
        return this;
    }

    public bool TryGet(string name, out Type type) => types.TryGetValue(name, out type!);
}
