namespace Storyvane.PostProcessing;

/// <summary>
/// A named set of effect settings, at most one of each kind. Volumes blend the switched-on settings of their profile.
/// </summary>
public sealed class PostProcessProfile
{
    private readonly List<PostProcessEffectSettings> settings = [];

    public PostProcessProfile(string name = "Profile")
    {
        Name = name;
        Settings = settings.AsReadOnly();
    }

    public string Name { get; set; }

    /// <summary>The settings in the order they were added.</summary>
    public IReadOnlyList<PostProcessEffectSettings> Settings { get; }

    internal List<PostProcessEffectSettings> SettingsList => settings;

    /// <summary>Adds new settings of kind <typeparamref name="T"/>: switched on, every override off, stack defaults.</summary>
    /// <exception cref="InvalidOperationException">The profile already holds settings of that kind.</exception>
    public T AddSettings<T>()
        where T : PostProcessEffectSettings, new()
    {
        if (HasSettings<T>())
        {
            throw new InvalidOperationException($"Profile '{Name}' already holds {typeof(T).Name}; a profile holds at most one settings of each kind.");
        }

        var added = new T();
        settings.Add(added);
        return added;
    }

    /// <summary>The settings of kind <typeparamref name="T"/>, if the profile holds them.</summary>
    public bool TryGetSettings<T>(out T settings)
        where T : PostProcessEffectSettings
    {
        foreach (PostProcessEffectSettings candidate in this.settings)
        {
            if (candidate is T match)
            {
                settings = match;
                return true;
            }
        }

        settings = null!;
        return false;
    }

    /// <summary>The settings of kind <typeparamref name="T"/>, or null.</summary>
    public T? GetSetting<T>()
        where T : PostProcessEffectSettings => TryGetSettings(out T found) ? found : null;

    public bool HasSettings<T>()
        where T : PostProcessEffectSettings => TryGetSettings<T>(out _);

    /// <summary>Takes the settings of kind <typeparamref name="T"/> out of the profile; they are no longer alive.</summary>
    /// <exception cref="InvalidOperationException">The profile holds no settings of that kind.</exception>
    public void RemoveSettings<T>()
        where T : PostProcessEffectSettings
    {
        for (int i = 0; i < settings.Count; i++)
        {
            if (settings[i] is T)
            {
                PostProcessEffectSettings removed = settings[i];
                settings.RemoveAt(i);
                removed.MarkRemoved();
                return;
            }
        }

        throw new InvalidOperationException($"Profile '{Name}' holds no {typeof(T).Name} to remove.");
    }

    /// <summary>A deep copy: the same name and new settings with the same values, flags and switches.</summary>
    public PostProcessProfile Clone()
    {
        var copy = new PostProcessProfile(Name);
        foreach (PostProcessEffectSettings item in settings)
        {
            copy.settings.Add(item.Clone());
        }

        return copy;
    }

    /// <summary>Marks every settings in the profile as no longer alive (the owning volume was destroyed).</summary>
    internal void Retire()
    {
        foreach (PostProcessEffectSettings item in settings)
        {
            item.MarkRemoved();
        }
    }
}
