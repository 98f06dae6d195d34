namespace Storyvane.Rendering.Content;

/// <summary>An RGBA8 picture in memory, rows from the top.</summary>
public sealed record CpuImage(int Width, int Height, byte[] Rgba);
