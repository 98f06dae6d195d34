namespace Storyvane.Engine.Scene;

/// <summary>
/// Base of everything that sits on a <see cref="GameObject"/>. The object calls <see cref="OnCreate"/>
/// when the component is added (after its required components), <see cref="OnUpdate"/> once per frame
/// while the component is enabled and its object active in the hierarchy, and <see cref="OnDestroy"/>
/// when the component or its object is destroyed.
/// </summary>
public abstract class Component : ILiveObject
{
    private GameObject? gameObject;
    private bool destroyed;

    /// <summary>The object the component sits on.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not on an object yet.");

    public Transform Transform => GameObject.Transform;

    /// <summary>Per-frame switch; a disabled component gets no <see cref="OnUpdate"/> calls.</summary>
    public bool Enabled { get; set; } = true;

    public bool IsAlive => !destroyed && gameObject is not null;

    /// <summary>The engine the component's object belongs to.</summary>
    protected GameEngine Engine => GameObject.Scene.Engine;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    /// <summary>Destroys this component only; its object stays.</summary>
    public void Destroy() => GameObject.DestroyComponent(this);

    internal void Attach(GameObject owner) => gameObject = owner;

    internal bool IsUpdatable => !destroyed && Enabled && gameObject is { ActiveInHierarchy: true };

    internal void MarkDestroyed() => destroyed = true;

    internal void InvokeCreate() => OnCreate();

    internal void InvokeUpdate() => OnUpdate();

    internal void InvokeDestroy() => OnDestroy();

    /// <summary>Called once when the component has been added, before anything else may use it.</summary>
    protected virtual void OnCreate()
    {
    }

    /// <summary>Called once per frame while the component is enabled and its object active.</summary>
    protected virtual void OnUpdate()
    {
    }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }
}
