namespace StoryvanePostProcess.Platform.Store;

/// <summary>Receives a verdict of the anti-addiction module: a result code and the module's message.</summary>
/// <remarks>The store client calls it on the game's main thread, from the frame loop.</remarks>
public delegate void AntiAddictionCallback(int code, string errorMsg);
