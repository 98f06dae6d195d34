namespace Storyvane.Rendering.Shaders;

/// <summary>A shader failed to load, compile or link; the message names the file and line.</summary>
public sealed class ShaderCompileException(string message) : Exception(message)
{
}
