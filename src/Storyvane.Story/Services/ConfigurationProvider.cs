using Storyvane.Engine.Storage;

namespace Storyvane.Story.Services;

/// <summary>
/// Hands out the story engine's configuration objects by kind: one instance per kind, read on first ask from
/// <c>&lt;settings folder&gt;/&lt;TypeName&gt;.json</c> over the kind's constructor values, or the constructor values
/// alone when the file does not exist.
/// </summary>
/// <remarks>
/// A file that exists but can't be used (unreadable, larger than <see cref="LimitedFile.SmallFileBytes"/>, not such
/// JSON, a wrong value) is a <see cref="ConfigurationException"/> naming the file and the field, never the value. It is
/// thrown, or, when the provider has a problem handler, handed to it and the kind's constructor values are used.
/// </remarks>
public sealed class ConfigurationProvider
{
    private readonly Dictionary<Type, ConfigurationObject> loaded = [];
    private readonly Action<ConfigurationException>? onProblem;

    /// <param name="settingsDirectory">The project's settings folder (e.g. <c>content/settings</c>); null: constructor values only.</param>
    /// <param name="onProblem">Receives each file that can't be used; null: such a file throws.</param>
    public ConfigurationProvider(string? settingsDirectory, Action<ConfigurationException>? onProblem = null)
    {
        SettingsDirectory = settingsDirectory;
        this.onProblem = onProblem;
    }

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
                try
                {
                    string json;
                    try
                    {
                        json = LimitedFile.ReadAllText(file);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        throw new ConfigurationException(display, null, $"can't be read: {e.Message}");
                    }

                    ConfigurationReader.Apply(configuration, json, display);
                }
                catch (ConfigurationException problem) when (onProblem is not null)
                {
                    onProblem(problem);
                    configuration = (ConfigurationObject)Activator.CreateInstance(type)!;
                }
            }
        }

        loaded[type] = configuration;
        return configuration;
    }

    /// <summary>Uses <paramref name="configuration"/> for its kind from now on (tests and tools set values in code).</summary>
    public void Set(ConfigurationObject configuration) => loaded[configuration.GetType()] = configuration;
}
