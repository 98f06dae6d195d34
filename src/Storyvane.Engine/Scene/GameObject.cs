using System.Reflection;

namespace Storyvane.Engine.Scene;

/// <summary>
/// A named scene object with an active flag, a parent and children, a transform, a render layer and components.
/// </summary>
public sealed class GameObject : ILiveObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private int layer;
    private bool destroyed;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public Transform Transform { get; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => ActiveSelf && (Parent?.ActiveInHierarchy ?? true);

    public bool IsAlive => !destroyed;

    /// <summary>
    /// Render layer, 0 to 31. Writing a number outside that range logs an error and leaves the layer unchanged.
    /// </summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                Scene.Engine.Log.Error("Render layer {0} of object '{1}' is outside 0 to 31; the layer stays {2}.", value, Name, layer);
                return;
            }

            layer = value;
        }
    }

    public void SetActive(bool active) => ActiveSelf = active;

    /// <summary>Moves the object under <paramref name="parent"/> (null: to the scene's root).</summary>
    public void SetParent(GameObject? parent)
    {
        for (GameObject? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Object '{Name}' can't become a child of itself or of its descendant.");
            }
        }

        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent.children.Add(this);
        }
        else
        {
            Scene.AddRoot(this);
        }
    }

    /// <summary>Adds a component of kind <typeparamref name="T"/>, honouring its required components.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of the given kind, honouring its required components.</summary>
    public Component AddComponent(Type type) => AddComponent(type, null);

    /// <summary>
    /// Adds a component of the given kind, honouring its required components. <paramref name="configure"/> runs on
    /// the new component before its creation set-up (template data is applied there).
    /// </summary>
    public Component AddComponent(Type type, Action<Component>? configure)
    {
        ObjectDisposedException.ThrowIf(destroyed, this);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component kind.", nameof(type));
        }

        if (type.GetCustomAttribute<DisallowMultipleComponentAttribute>() is not null && FindComponent(type) is { } existing)
        {
            return existing;
        }

        foreach (RequireComponentAttribute requirement in type.GetCustomAttributes<RequireComponentAttribute>())
        {
            if (FindComponent(requirement.RequiredType) is null)
            {
                AddComponent(requirement.RequiredType);
            }
        }

        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Could not create {type.Name}."));
        component.Attach(this);
        configure?.Invoke(component);
        components.Add(component);
        Scene.Register(component);
        component.InvokeCreate();
        return component;
    }

    /// <summary>The first component of the kind (a class or an interface), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component component in components)
        {
            if (component is T match && component.IsAlive)
            {
                return match;
            }
        }

        return null;
    }

    public IEnumerable<T> GetComponents<T>()
        where T : class => components.Where(c => c.IsAlive).OfType<T>();

    /// <summary>
    /// Components of the kind on this object and its descendants, depth first. With <paramref name="includeInactive"/>
    /// false, inactive objects and everything under them are skipped.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive)
        where T : class
    {
        var found = new List<T>();
        Collect(this, found, includeInactive);
        return found;
    }

    /// <summary>Destroys the object, its children and all their components.</summary>
    public void Destroy()
    {
        if (destroyed)
        {
            return;
        }

        foreach (GameObject child in children.ToArray())
        {
            child.Destroy();
        }

        foreach (Component component in components.ToArray())
        {
            DestroyComponent(component);
        }

        destroyed = true;
        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    internal void DestroyComponent(Component component)
    {
        if (!component.IsAlive)
        {
            return;
        }

        component.MarkDestroyed();
        components.Remove(component);
        component.InvokeDestroy();
    }

    private Component? FindComponent(Type type) => components.Find(c => c.IsAlive && type.IsInstanceOfType(c));

    private static void Collect<T>(GameObject gameObject, List<T> found, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !gameObject.ActiveSelf)
        {
            return;
        }

        found.AddRange(gameObject.GetComponents<T>());
        foreach (GameObject child in gameObject.children)
        {
            Collect(child, found, includeInactive);
        }
    }
}
