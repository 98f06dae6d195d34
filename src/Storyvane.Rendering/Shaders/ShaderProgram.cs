using System.Numerics;
using Raylib_cs;
using Storyvane.Rendering.Native;

namespace Storyvane.Rendering.Shaders;

/// <summary>
/// A compiled shader program with its uniform locations looked up once. Setting a uniform the program does not
/// have fails loudly; values are pushed to the driver only when they change.
/// </summary>
public sealed class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> locations = [];
    private readonly HashSet<string> absent = [];
    private const int FirstSamplerUnit = 5;

    private readonly Dictionary<int, Vector4> lastValues = [];
    private readonly Dictionary<string, int> samplerUnits = [];
    private bool disposed;

    private ShaderProgram(string name, Shader shader)
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>The fragment file's name, e.g. "uber.fs", followed by its defines in brackets when it has any.</summary>
    public string Name { get; }

    internal Shader Shader { get; }

    /// <summary>
    /// Compiles <paramref name="fragmentFile"/> with <paramref name="vertexFile"/> from the embedded shader files,
    /// the fragment stage with <paramref name="defines"/> defined (to 1).
    /// </summary>
    /// <exception cref="ShaderCompileException">The driver refused a stage; the message names the file and line.</exception>
    public static ShaderProgram Load(string fragmentFile, string vertexFile = "fullscreen.vs", IReadOnlyList<string>? defines = null)
    {
        (string vs, List<string> vsFiles) = ShaderSource.Expand(vertexFile);
        (string fs, List<string> fsFiles) = ShaderSource.Expand(fragmentFile, defines);
        string name = defines is { Count: > 0 } ? $"{fragmentFile} [{string.Join(' ', defines)}]" : fragmentFile;
        RaylibLog.TakeRecent();
        Shader shader = Raylib.LoadShaderFromMemory(vs, fs);
        List<string> lines = RaylibLog.TakeRecent();
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            IEnumerable<string> errors = lines.Where(l => l.Contains("error", StringComparison.OrdinalIgnoreCase)
                || l.Contains("failed", StringComparison.OrdinalIgnoreCase));
            string detail = string.Join("\n", errors.Select(l =>
                ShaderSource.MapMessage(l, l.Contains("Vertex", StringComparison.OrdinalIgnoreCase) ? vsFiles : fsFiles)));
            throw new ShaderCompileException($"{name} (with {vertexFile}) failed to build:\n{detail}");
        }

        return new ShaderProgram(name, shader);
    }

    /// <summary>True when the program has the active uniform (a variant's defines may leave it out).</summary>
    public bool Has(string uniform)
    {
        if (locations.ContainsKey(uniform))
        {
            return true;
        }

        if (absent.Contains(uniform))
        {
            return false;
        }

        int location = Raylib.GetShaderLocation(Shader, uniform);
        if (location < 0)
        {
            absent.Add(uniform);
            return false;
        }

        locations[uniform] = location;
        return true;
    }

    /// <summary>The location of a uniform the program must have.</summary>
    public int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out int location))
        {
            location = Raylib.GetShaderLocation(Shader, uniform);
            if (location < 0)
            {
                throw new InvalidOperationException($"Shader {Name} has no active uniform '{uniform}'.");
            }

            locations[uniform] = location;
        }

        return location;
    }

    public void Set(string uniform, float value) => SetVector(uniform, new Vector4(value, 0, 0, 0), 1);

    public void Set(string uniform, Vector2 value) => SetVector(uniform, new Vector4(value, 0, 0), 2);

    public void Set(string uniform, Vector3 value) => SetVector(uniform, new Vector4(value, 0), 3);

    public void Set(string uniform, Vector4 value) => SetVector(uniform, value, 4);

    public void Set(string uniform, int value)
    {
        int location = Location(uniform);
        var packed = new Vector4(value, 1e30f, 0, 0);
        if (lastValues.TryGetValue(location, out Vector4 last) && last == packed)
        {
            return;
        }

        lastValues[location] = packed;
        Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Int);
    }

    public void SetUnsigned(string uniform, uint value)
    {
        int location = Location(uniform);
        Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.UInt);
    }

    /// <summary>Sets a vec3 array uniform (always pushed).</summary>
    public void Set(string uniform, Vector3[] values)
    {
        int location = Location(uniform);
        Raylib.SetShaderValueV(Shader, location, values, ShaderUniformDataType.Vec3, values.Length);
    }

    /// <summary>
    /// Binds a texture to a sampler uniform for the next draw. Each sampler keeps its own texture unit from 5 up,
    /// clear of the units Raylib's batch uses (0 to 4), so any number of samplers can be bound.
    /// </summary>
    public void SetTexture(string uniform, Texture2D texture)
    {
        if (!samplerUnits.TryGetValue(uniform, out int unit))
        {
            unit = FirstSamplerUnit + samplerUnits.Count;
            samplerUnits[uniform] = unit;
        }

        Set(uniform, unit);
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(texture.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Binds a 3D texture to a sampler3D uniform for the next draw (its own texture unit, as above).</summary>
    public void SetTexture(string uniform, Targets.VolumeTexture texture)
    {
        if (!samplerUnits.TryGetValue(uniform, out int unit))
        {
            unit = FirstSamplerUnit + samplerUnits.Count;
            samplerUnits[uniform] = unit;
        }

        Set(uniform, unit);
        GlNative.ActiveTexture(0x84C0 + (uint)unit); // GL_TEXTURE0 + unit
        GlNative.BindTexture(Targets.VolumeTexture.Target, texture.Id);
        GlNative.ActiveTexture(0x84C0);
    }

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            Raylib.UnloadShader(Shader);
        }
    }

    private void SetVector(string uniform, Vector4 value, int components)
    {
        int location = Location(uniform);
        if (lastValues.TryGetValue(location, out Vector4 last) && last == value)
        {
            return;
        }

        lastValues[location] = value;
        switch (components)
        {
            case 1:
                Raylib.SetShaderValue(Shader, location, value.X, ShaderUniformDataType.Float);
                break;
            case 2:
                Raylib.SetShaderValue(Shader, location, new Vector2(value.X, value.Y), ShaderUniformDataType.Vec2);
                break;
            case 3:
                Raylib.SetShaderValue(Shader, location, new Vector3(value.X, value.Y, value.Z), ShaderUniformDataType.Vec3);
                break;
            default:
                Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);
                break;
        }
    }
}
