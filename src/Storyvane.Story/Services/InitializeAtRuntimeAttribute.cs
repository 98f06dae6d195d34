namespace Storyvane.Story.Services;

/// <summary>
/// Marks a service class for creation when the story engine initialises. Lower priorities are created and
/// initialised first; services of equal priority keep the order of the registration list.
/// </summary>
/// <param name="initializePriority">The initialisation priority.</param>
/// <param name="replaceService">A service kind this one stands in for: that kind is not created, and asking for it gives this one.</param>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class InitializeAtRuntimeAttribute(int initializePriority = 0, Type? replaceService = null) : Attribute
{
    public int InitializePriority { get; } = initializePriority;

    public Type? ReplaceService { get; } = replaceService;
}
