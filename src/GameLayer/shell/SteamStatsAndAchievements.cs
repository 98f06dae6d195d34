#pragma warning disable CA1050 // The shell's components stand in the global namespace, as the scenes refer to them.
using Storyvane.Engine.Scene;

/// <summary>Placeholder of Steam statistics and achievements: no state, no operations.</summary>
public class SteamStatsAndAchievements : Component;
