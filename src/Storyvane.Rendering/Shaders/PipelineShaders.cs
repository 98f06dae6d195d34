namespace Storyvane.Rendering.Shaders;

/// <summary>Every shader program the renderer uses, compiled at start.</summary>
public sealed class PipelineShaders : IDisposable
{
    /// <summary>The fragment files of the programs, in load order.</summary>
    public static IReadOnlyList<string> Files { get; } =
        ["copy.fs", "sprite.fs", "bloom_prefilter.fs", "bloom_down.fs", "bloom_up.fs", "uber.fs"];

    private PipelineShaders(ShaderProgram[] programs)
    {
        Copy = programs[0];
        Sprite = programs[1];
        BloomPrefilter = programs[2];
        BloomDown = programs[3];
        BloomUp = programs[4];
        Uber = programs[5];
    }

    public ShaderProgram Copy { get; }

    public ShaderProgram Sprite { get; }

    public ShaderProgram BloomPrefilter { get; }

    public ShaderProgram BloomDown { get; }

    public ShaderProgram BloomUp { get; }

    public ShaderProgram Uber { get; }

    /// <summary>Compiles every program; the first failure throws with the file and line.</summary>
    /// <exception cref="ShaderCompileException">A shader did not build.</exception>
    public static PipelineShaders Load()
    {
        var programs = new List<ShaderProgram>();
        try
        {
            foreach (string file in Files)
            {
                programs.Add(ShaderProgram.Load(file));
            }
        }
        catch
        {
            foreach (ShaderProgram program in programs)
            {
                program.Dispose();
            }

            throw;
        }

        return new PipelineShaders([.. programs]);
    }

    public void Dispose()
    {
        Copy.Dispose();
        Sprite.Dispose();
        BloomPrefilter.Dispose();
        BloomDown.Dispose();
        BloomUp.Dispose();
        Uber.Dispose();
    }
}
