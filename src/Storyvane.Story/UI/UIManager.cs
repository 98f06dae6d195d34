namespace Storyvane.Story.UI;

/// <summary>Keeps UIs in the order they are registered; lookups by name and by kind return the first match.</summary>
public sealed class UIManager : IUIManager
{
    private readonly List<IUserInterface> uis = [];

    public IReadOnlyList<IUserInterface> All => uis;

    /// <summary>Appends a UI; registration order decides which UI a lookup by kind finds.</summary>
    public void Register(IUserInterface ui) => uis.Add(ui);

    public IUserInterface? GetUI(string name) => uis.Find(ui => string.Equals(ui.Name, name, StringComparison.Ordinal));

    public T? GetUI<T>()
        where T : class
    {
        foreach (IUserInterface ui in uis)
        {
            if (ui is T match)
            {
                return match;
            }
        }

        return null;
    }
}
