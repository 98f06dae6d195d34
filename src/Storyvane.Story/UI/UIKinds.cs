namespace Storyvane.Story.UI;

/// <summary>The UI kinds a <see cref="UIConfiguration"/> may name, each with a factory taking the UI's name.</summary>
public sealed class UIKinds
{
    private readonly Dictionary<string, Func<string, IUserInterface>> factories = new(StringComparer.Ordinal);

    /// <summary>The kinds the story engine knows by itself: <c>ConfirmationDialog</c>.</summary>
    public static UIKinds CreateDefault() => new UIKinds().Register("ConfirmationDialog", name => new ConfirmationDialog(name));

    public UIKinds Register(string kind, Func<string, IUserInterface> factory)
    {
        factories[kind] = factory;
        return this;
    }

    /// <summary>Registers the configured UIs with <paramref name="manager"/>, in order; nothing when an entry is bad.</summary>
    /// <exception cref="FormatException">An entry is missing, not "Name:Kind" or names an unknown kind.</exception>
    public void RegisterAll(UIConfiguration configuration, UIManager manager)
    {
        var made = new List<(string Name, Func<string, IUserInterface> Factory)>();
        List<string>? entries = configuration.UIs ?? throw new FormatException("UIConfiguration.UIs is missing (null).");
        for (int i = 0; i < entries.Count; i++)
        {
            string? entry = entries[i];
            int colon = entry?.IndexOf(':', StringComparison.Ordinal) ?? -1;
            string name = colon > 0 ? entry![..colon].Trim() : string.Empty;
            string kind = colon > 0 ? entry![(colon + 1)..].Trim() : string.Empty;
            if (name.Length == 0 || kind.Length == 0)
            {
                throw new FormatException($"UIConfiguration.UIs[{i}] {(entry is null ? "is null, so it" : $"'{entry}'")} is not \"Name:Kind\".");
            }

            if (!factories.TryGetValue(kind, out Func<string, IUserInterface>? factory))
            {
                throw new FormatException($"UIConfiguration.UIs[{i}] names the unknown UI kind '{kind}' (known: {string.Join(", ", factories.Keys)}).");
            }

            made.Add((name, factory));
        }

        foreach ((string name, Func<string, IUserInterface> factory) in made)
        {
            manager.Register(factory(name));
        }
    }
}
