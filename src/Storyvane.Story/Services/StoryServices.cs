using System.Reflection;

namespace Storyvane.Story.Services;

/// <summary>
/// Creates the story engine's services from a registration list and runs their lifecycle.
/// </summary>
/// <remarks>
/// <para>
/// Order: the registered kinds sorted by <see cref="InitializeAtRuntimeAttribute.InitializePriority"/> (0 when the
/// kind carries no attribute), equal priorities keeping the list order. A kind that another registered kind
/// replaces is not created. Services are created in that order, except that a service a constructor needs is
/// created first; <see cref="InitializeAsync"/> then initialises them strictly in that order, one after the other,
/// <see cref="Reset"/> resets them in it, and <see cref="Destroy"/> destroys them in the reverse order.
/// </para>
/// <para>
/// Constructor parameters (the public constructor with the most parameters is used): a configuration kind gets
/// the <see cref="ConfigurationProvider"/>'s object of that kind; a kind matching one of the given instances
/// gets that instance; a kind matching a registered service gets that service.
/// </para>
/// </remarks>
public sealed class StoryServices
{
    private readonly List<(Type Type, int Priority)> order;
    private readonly ConfigurationProvider configurations;
    private readonly object[] instances;
    private readonly Dictionary<Type, object> created = [];
    private readonly HashSet<Type> creating = [];
    private readonly List<IStoryService> services = [];

    public StoryServices(IEnumerable<Type> registrations, ConfigurationProvider configurations, params object[] instances)
    {
        this.configurations = configurations;
        this.instances = instances;
        List<Type> list = registrations.Distinct().ToList();
        var replaced = list.Select(t => t.GetCustomAttribute<InitializeAtRuntimeAttribute>()?.ReplaceService)
            .OfType<Type>()
            .ToHashSet();
        order = list.Where(t => !replaced.Contains(t))
            .Select(t => (t, t.GetCustomAttribute<InitializeAtRuntimeAttribute>()?.InitializePriority ?? 0))
            .OrderBy(e => e.Item2)
            .ToList();
        foreach ((Type type, _) in order)
        {
            if (!typeof(IStoryService).IsAssignableFrom(type) || type.IsAbstract)
            {
                throw new ArgumentException($"{type.Name} is not a concrete story service (it must implement IStoryService).", nameof(registrations));
            }

            if (type.GetCustomAttribute<InitializeAtRuntimeAttribute>()?.ReplaceService is { } stands && !stands.IsAssignableFrom(type))
            {
                throw new ArgumentException($"{type.Name} replaces {stands.Name} but is not one (it must derive from or implement it).", nameof(registrations));
            }
        }

        foreach ((Type type, _) in order)
        {
            Create(type);
        }

        services.AddRange(order.Select(e => (IStoryService)created[e.Type]));
    }

    /// <summary>The services in initialisation order.</summary>
    public IReadOnlyList<IStoryService> All => services;

    /// <summary>The service that is, derives from or implements <typeparamref name="T"/> (or replaces it), or null.</summary>
    public T? Get<T>()
        where T : class => (T?)Find(typeof(T));

    public T Require<T>()
        where T : class => Get<T>() ?? throw new InvalidOperationException($"No story service of kind {typeof(T).Name} is registered.");

    /// <summary>Initialises every service in order, each after the previous one's initialisation has finished.</summary>
    public async Task InitializeAsync()
    {
        foreach (IStoryService service in services)
        {
            await service.InitializeServiceAsync();
        }
    }

    public void Reset()
    {
        foreach (IStoryService service in services)
        {
            service.ResetService();
        }
    }

    public void Destroy()
    {
        for (int i = services.Count - 1; i >= 0; i--)
        {
            services[i].DestroyService();
        }
    }

    private object? Find(Type wanted)
    {
        foreach ((Type type, _) in order)
        {
            if (wanted.IsAssignableFrom(type) || type.GetCustomAttribute<InitializeAtRuntimeAttribute>()?.ReplaceService == wanted)
            {
                return created.TryGetValue(type, out object? service) ? service : Create(type);
            }
        }

        return null;
    }

    private object Create(Type type)
    {
        if (created.TryGetValue(type, out object? existing))
        {
            return existing;
        }

        if (!creating.Add(type))
        {
            throw new InvalidOperationException($"Story services depend on each other in a circle through {type.Name}.");
        }

        ConstructorInfo constructor = type.GetConstructors().OrderByDescending(c => c.GetParameters().Length).FirstOrDefault()
            ?? throw new InvalidOperationException($"{type.Name} has no public constructor.");
        object?[] arguments = constructor.GetParameters().Select(p => Resolve(type, p)).ToArray();
        object service = constructor.Invoke(arguments);
        creating.Remove(type);
        created[type] = service;
        return service;
    }

    private object Resolve(Type owner, ParameterInfo parameter)
    {
        Type wanted = parameter.ParameterType;
        if (typeof(ConfigurationObject).IsAssignableFrom(wanted))
        {
            return configurations.GetConfiguration(wanted);
        }

        if (wanted == typeof(ConfigurationProvider))
        {
            return configurations;
        }

        foreach (object instance in instances)
        {
            if (wanted.IsInstanceOfType(instance))
            {
                return instance;
            }
        }

        return Find(wanted)
            ?? throw new InvalidOperationException($"{owner.Name} needs a {wanted.Name} ('{parameter.Name}'), which no registered service or configuration provides.");
    }
}
