namespace Storyvane.Engine.Application;

/// <summary>A requested screen mode.</summary>
public readonly record struct ScreenResolution(int Width, int Height, bool FullScreen);
