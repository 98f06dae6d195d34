/*
 * Keeps one instance per type, keyed by the compile-time T rather than the object's own class, so
 * a service set as an interface is found only through that interface.
 */
namespace Storyvane.Engine;

/// <summary>Engine-wide services by type (the stack's volume registry, the story engine, the store client...).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service)
        where T : class => services[typeof(T)] = service;

    public T? Get<T>()
        where T : class => services.TryGetValue(typeof(T), out object? service) ? (T)service : null;

    public T Require<T>()
        where T : class => Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered with the engine.");

    public T GetOrAdd<T>(Func<T> create)
        where T : class
    {
        if (Get<T>() is { } existing)
        {
            return existing;
        }

        // The factory runs before anything is stored, so if it throws, nothing is registered and
        // the next call tries again.
        T created = create();
        Set(created);
        return created;
    }

    public bool Remove<T>()
        where T : class => services.Remove(typeof(T));
}
