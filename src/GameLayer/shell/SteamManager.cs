#pragma warning disable CA1050 // The shell's components stand in the global namespace, as the scenes refer to them.
using Storyvane.Engine.Scene;

/// <summary>Placeholder of a Steam integration: holds nothing and is never initialised. At most one per object.</summary>
[DisallowMultipleComponent]
public class SteamManager : Component
{
    /// <summary>Whether the Steam integration is running: always false.</summary>
    public static bool Initialized => false;
}
