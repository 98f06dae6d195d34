using Raylib_cs;
using Storyvane.Rendering.Shaders;
using Storyvane.Rendering.Targets;

namespace Storyvane.Rendering.Passes;

/// <summary>
/// Draws one full-screen pass into a target with blending off. Texture coordinates follow GL: uv (0,0) is the
/// bottom left of both the source and the destination, so targets are never flipped between passes.
/// </summary>
internal static class FullScreen
{
    private const int Quads = 0x0007;

    /// <summary>Runs <paramref name="program"/> over <paramref name="destination"/> with <paramref name="source"/> as texture0.</summary>
    public static void Draw(RenderTarget destination, Texture2D source, ShaderProgram program, Action<ShaderProgram>? uniforms)
    {
        Begin(destination, program);
        uniforms?.Invoke(program);
        End(destination, source);
    }

    /// <summary>
    /// Starts a pass of <paramref name="program"/> into <paramref name="destination"/>; set its uniforms, then call
    /// <see cref="End"/>. (A pass written this way needs no closure for its uniforms, so a frame allocates nothing.)
    /// </summary>
    public static ShaderProgram Begin(RenderTarget destination, ShaderProgram program)
    {
        Raylib.BeginTextureMode(destination.Target);
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(program.Shader);
        return program;
    }

    /// <summary>Draws the pass begun by <see cref="Begin"/> over <paramref name="destination"/> with <paramref name="source"/> as texture0.</summary>
    public static void End(RenderTarget destination, Texture2D source)
    {
        Quad(source.Id, destination.Width, destination.Height);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    /// <summary>A quad over 0..width, 0..height of the current (y-down) projection, uv flipped to GL's bottom-left origin.</summary>
    public static void Quad(uint textureId, float width, float height) => Band(textureId, 0, width, height);

    /// <summary>A quad over the columns <paramref name="left"/>..<paramref name="right"/> of the current target, all its rows, the whole texture over it (uv flipped as in <see cref="Quad"/>).</summary>
    public static void Band(uint textureId, float left, float right, float height)
    {
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex2f(left, 0);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(left, height);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex2f(right, height);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex2f(right, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
