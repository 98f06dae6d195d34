using Storyvane.Engine.Rendering;

namespace Storyvane.PostProcessing;

/// <summary>
/// Where a renderer finds the stack's shaders and shared look-up data. Immutable, so one instance may be shared by
/// every camera layer.
/// </summary>
public sealed class PostProcessResources
{
    /// <summary>The prefix of the renderer's embedded shader resources when none is named.</summary>
    public const string DefaultShaderPrefix = "Shaders/";

    public PostProcessResources(string name, string shaderPrefix = DefaultShaderPrefix)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        ShaderPrefix = shaderPrefix;
    }

    public string Name { get; }

    /// <summary>Prefix of the shader resource names (e.g. "Shaders/" for "Shaders/bloom.fs").</summary>
    public string ShaderPrefix { get; }

    /// <summary>Spectral look-up texture used by chromatic aberration when its settings name none; null: the renderer's built-in one.</summary>
    public Texture? DefaultSpectralLut { get; init; }

    /// <summary>A new set with the default name and shader prefix and no textures.</summary>
    public static PostProcessResources CreateDefault() => new("Default");

    public override string ToString() => Name;
}
