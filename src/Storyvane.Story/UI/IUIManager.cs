namespace Storyvane.Story.UI;

/// <summary>The story engine's registry of UIs, in their configured registration order.</summary>
public interface IUIManager
{
    /// <summary>Every registered UI, in registration order.</summary>
    IReadOnlyList<IUserInterface> All { get; }

    /// <summary>The first UI registered under exactly <paramref name="name"/>, or null.</summary>
    IUserInterface? GetUI(string name);

    /// <summary>The first registered UI of kind <typeparamref name="T"/>, or null; the same UI on every lookup.</summary>
    T? GetUI<T>()
        where T : class;
}
