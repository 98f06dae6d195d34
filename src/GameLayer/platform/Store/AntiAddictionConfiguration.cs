namespace StoryvanePostProcess.Platform.Store;

/// <summary>The anti-addiction module's settings: the game id (the store client id) and the switch-account choice.</summary>
/// <param name="GameId">The game id the module checks accounts for.</param>
/// <param name="ShowSwitchAccount">Whether the module's own screens offer to switch accounts.</param>
public sealed record AntiAddictionConfiguration(string GameId, bool ShowSwitchAccount);
