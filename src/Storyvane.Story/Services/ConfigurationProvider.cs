namespace Storyvane.Story.Services;

/// <summary>
/// Hands out the story engine's configuration objects by kind: one instance per kind, read on first ask from
/// <c>&lt;settings folder&gt;/&lt;TypeName&gt;.json</c> over the kind's constructor values, or the constructor values
/// alone when the file does not exist.
/// </summary>
/// <remarks>A file that exists but can't be used throws <see cref="ConfigurationException"/> naming the file and the field.</remarks>
public sealed class ConfigurationProvider
{
    private readonly Dictionary<Type, ConfigurationObject> loaded = [];

    /// <param name="settingsDirectory">The project's settings folder (e.g. <c>content/settings</c>); null: constructor values only.</param>
    public ConfigurationProvider(string? settingsDirectory) => SettingsDirectory = settingsDirectory;

    public string? SettingsDirectory { get; }

    public T GetConfiguration<T>()
        where T : ConfigurationObject, new() => (T)GetConfiguration(typeof(T));

    public ConfigurationObject GetConfiguration(Type type)
    {
        if (loaded.TryGetValue(type, out ConfigurationObject? existing))
        {
            return existing;
        }

        if (!typeof(ConfigurationObject).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.Name} is not a configuration kind with a public parameterless constructor.", nameof(type));
        }

        var configuration = (ConfigurationObject)Activator.CreateInstance(type)!;
        if (SettingsDirectory is not null)
        {
            string file = Path.Combine(SettingsDirectory, type.Name + ".json");
            if (File.Exists(file))
            {
                string display = Path.Combine(Path.GetFileName(SettingsDirectory), type.Name + ".json");
                string json;
                try
                {
                    json = File.ReadAllText(file);
                }
                catch (IOException e)
                {
                    throw new ConfigurationException(display, null, $"can't be read: {e.Message}");
                }

                ConfigurationReader.Apply(configuration, json, display);
            }
        }

        loaded[type] = configuration;
        return configuration;
    }

    /// <summary>Uses <paramref name="configuration"/> for its kind from now on (tests and tools set values in code).</summary>
    public void Set(ConfigurationObject configuration) => loaded[configuration.GetType()] = configuration;
}
