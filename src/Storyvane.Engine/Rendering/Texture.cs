namespace Storyvane.Engine.Rendering;

/// <summary>
/// A named texture handle. Pixels are either read from <see cref="SourcePath"/> by the renderer or held in
/// <see cref="Pixels"/> (RGBA, 8 bits a channel, rows top to bottom); the headless core never reads them.
/// </summary>
public sealed class Texture(string name)
{
    /// <summary>The texture's name, by which scripts select it.</summary>
    public string Name { get; } = name;

    /// <summary>Content file the pixels come from (an image, or a look-up table file), if any.</summary>
    public string? SourcePath { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    /// <summary>Pixels made in code, RGBA8, if any.</summary>
    public byte[]? Pixels { get; init; }

    public override string ToString() => Name;
}
