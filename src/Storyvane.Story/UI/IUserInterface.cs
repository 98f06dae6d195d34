namespace Storyvane.Story.UI;

/// <summary>A screen or dialog registered with the <see cref="IUIManager"/>.</summary>
public interface IUserInterface
{
    /// <summary>The name it is registered and looked up under.</summary>
    string Name { get; }

    /// <summary>True while it is shown.</summary>
    bool IsOpen { get; }
}
