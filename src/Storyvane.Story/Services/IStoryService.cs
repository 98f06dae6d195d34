namespace Storyvane.Story.Services;

/// <summary>A service of the story engine, created and initialised with the engine and reset or destroyed with it.</summary>
public interface IStoryService
{
    /// <summary>Called once, in initialisation-priority order, after every service has been created.</summary>
    Task InitializeServiceAsync();

    /// <summary>Called when the story engine resets its services (e.g. before a new game).</summary>
    void ResetService();

    /// <summary>Called when the story engine is destroyed, in the reverse of the initialisation order.</summary>
    void DestroyService();
}
