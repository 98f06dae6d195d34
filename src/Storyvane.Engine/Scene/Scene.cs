namespace Storyvane.Engine.Scene;

/// <summary>The objects of one engine and the per-frame update of their components.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];
    private readonly List<Component> updateList = [];

    internal Scene(GameEngine engine) => Engine = engine;

    public GameEngine Engine { get; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Creates an active object at the root, or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var gameObject = new GameObject(this, name);
        roots.Add(gameObject);
        if (parent is not null)
        {
            gameObject.SetParent(parent);
        }

        return gameObject;
    }

    /// <summary>Every live object, depth first from the roots.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>(roots.AsEnumerable().Reverse());
        while (stack.Count > 0)
        {
            GameObject next = stack.Pop();
            yield return next;
            for (int i = next.Children.Count - 1; i >= 0; i--)
            {
                stack.Push(next.Children[i]);
            }
        }
    }

    /// <summary>The first object with the given name, or null.</summary>
    public GameObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name);

    /// <summary>Every live component of the kind, in the order they were added.</summary>
    public IEnumerable<T> FindComponents<T>()
        where T : class => updateList.Where(c => c.IsAlive).OfType<T>();

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every live component of the kind, in the order they were
    /// added; allocates nothing once the list has grown to hold them.
    /// </summary>
    public void FindComponents<T>(List<T> results)
        where T : class
    {
        results.Clear();
        foreach (Component component in updateList)
        {
            if (component.IsAlive && component is T found)
            {
                results.Add(found);
            }
        }
    }

    internal void AddRoot(GameObject gameObject) => roots.Add(gameObject);

    internal void RemoveRoot(GameObject gameObject) => roots.Remove(gameObject);

    internal void Register(Component component) => updateList.Add(component);

    /// <summary>Runs one frame of component updates. Components added during it first update next frame.</summary>
    internal void Update()
    {
        int count = updateList.Count;
        for (int i = 0; i < count; i++)
        {
            Component component = updateList[i];
            if (component.IsUpdatable)
            {
                component.InvokeUpdate();
            }
        }

        updateList.RemoveAll(static c => !c.IsAlive);
    }
}
