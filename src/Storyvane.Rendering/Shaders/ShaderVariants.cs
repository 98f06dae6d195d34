namespace Storyvane.Rendering.Shaders;

/// <summary>
/// The compiled variants of one fragment file, one per set of defines, built on first use and kept. Bit i of a
/// variant's key switches on <c>#define</c> number i of the list given at construction, so code behind a switched
/// off define is not in the program at all (the software renderer runs both sides of a uniform branch).
/// </summary>
public sealed class ShaderVariants : IDisposable
{
    private readonly Dictionary<int, ShaderProgram> programs = [];
    private readonly string[] defines;
    private readonly int exposureBit;
    private readonly string? exposureDefine;
    private readonly string vertexFile;

    /// <param name="fragmentFile">The embedded fragment file, e.g. "uber.fs".</param>
    /// <param name="defines">The define names, bit 0 first.</param>
    /// <param name="exposureDefine">
    /// A define whose variants read the auto exposure in their vertex stage (built with <c>exposure.vs</c> instead of
    /// <c>fullscreen.vs</c>), or null.
    /// </param>
    /// <param name="vertexFile">The vertex stage of the variants without the exposure define.</param>
    public ShaderVariants(string fragmentFile, IReadOnlyList<string> defines, string? exposureDefine = null, string vertexFile = "fullscreen.vs")
    {
        this.vertexFile = vertexFile;
        this.exposureDefine = exposureDefine;
        ArgumentOutOfRangeException.ThrowIfGreaterThan(defines.Count, 31);
        FragmentFile = fragmentFile;
        this.defines = [.. defines];
        exposureBit = exposureDefine is null ? 0 : 1 << Array.IndexOf(this.defines, exposureDefine);
    }

    public string FragmentFile { get; }

    /// <summary>The define names, bit 0 first.</summary>
    public IReadOnlyList<string> Defines => defines;

    /// <summary>How many variants have been compiled so far.</summary>
    public int Count => programs.Count;

    /// <summary>The keys of the variants compiled so far.</summary>
    public IReadOnlyCollection<int> Keys => programs.Keys;

    /// <summary>The name of <paramref name="key"/>'s variant: the file and its defines, e.g. "uber.fs [BLOOM GRAIN]".</summary>
    public string NameOf(int key) => DefinesOf(key) is { Count: > 0 } names ? $"{FragmentFile} [{string.Join(' ', names)}]" : FragmentFile;

    /// <summary>The define names of <paramref name="key"/>, in bit order.</summary>
    public IReadOnlyList<string> DefinesOf(int key)
    {
        var names = new List<string>();
        for (int i = 0; i < defines.Length; i++)
        {
            if ((key & (1 << i)) != 0)
            {
                names.Add(defines[i]);
            }
        }

        return names;
    }

    /// <summary>The program for <paramref name="key"/>, compiled now if it is the first request for it.</summary>
    /// <exception cref="ShaderCompileException">The variant did not build; the message names the file, defines and line.</exception>
    public ShaderProgram Get(int key)
    {
        if (key < 0 || key >= 1 << defines.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, $"{FragmentFile} has {defines.Length} defines.");
        }

        if (!programs.TryGetValue(key, out ShaderProgram? program))
        {
            program = ShaderProgram.Load(FragmentFile, (key & exposureBit) != 0 ? "exposure.vs" : vertexFile, DefinesOf(key));
            programs[key] = program;
        }

        return program;
    }

    /// <summary>A cache of the same file, defines and vertex stages with nothing compiled yet.</summary>
    public ShaderVariants Empty() => new(FragmentFile, defines, exposureDefine, vertexFile);

    public void Dispose()
    {
        foreach (ShaderProgram program in programs.Values)
        {
            program.Dispose();
        }

        programs.Clear();
    }
}
