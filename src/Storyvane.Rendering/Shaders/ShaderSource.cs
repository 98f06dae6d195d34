using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;

namespace Storyvane.Rendering.Shaders;

/// <summary>
/// Reads the embedded shader files and expands <c>#include "file"</c> lines, marking each file with a
/// <c>#line</c> directive so that the driver's messages can be traced back to the file and line.
/// </summary>
internal static partial class ShaderSource
{
    private const string Prefix = "Shaders/";

    /// <summary>The names of every embedded shader file (e.g. "uber.fs").</summary>
    public static IReadOnlyList<string> EmbeddedNames { get; } = typeof(ShaderSource).Assembly.GetManifestResourceNames()
        .Where(n => n.StartsWith(Prefix, StringComparison.Ordinal))
        .Select(n => n[Prefix.Length..])
        .Order(StringComparer.Ordinal)
        .ToArray();

    /// <summary>The raw text of an embedded file.</summary>
    public static string ReadRaw(string name)
    {
        Assembly assembly = typeof(ShaderSource).Assembly;
        using Stream stream = assembly.GetManifestResourceStream(Prefix + name)
            ?? throw new ShaderCompileException($"{name}: no such embedded shader file.");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The expanded source of <paramref name="name"/> with its file table (index = the <c>#line</c> source number).
    /// Each of <paramref name="defines"/> becomes a <c>#define NAME 1</c> line right after <c>#version</c>; line numbers
    /// in messages still refer to the file.
    /// </summary>
    public static (string Source, List<string> Files) Expand(string name, IReadOnlyList<string>? defines = null)
    {
        var files = new List<string> { name };
        var output = new StringBuilder();
        string[] lines = ReadRaw(name).Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            Match include = IncludePattern().Match(line);
            if (include.Success)
            {
                string included = include.Groups[1].Value;
                if (!EmbeddedNames.Contains(included))
                {
                    throw new ShaderCompileException($"{name}:{i + 1}: included file '{included}' does not exist.");
                }

                files.Add(included);
                int index = files.Count - 1;
                output.Append(CultureInfo.InvariantCulture, $"#line 1 {index}\n");
                output.Append(ReadRaw(included).Replace("\r\n", "\n", StringComparison.Ordinal));
                output.Append(CultureInfo.InvariantCulture, $"\n#line {i + 2} 0\n");
                continue;
            }

            output.Append(line).Append('\n');
            if (line.StartsWith("#version", StringComparison.Ordinal))
            {
                foreach (string define in defines ?? [])
                {
                    output.Append(CultureInfo.InvariantCulture, $"#define {define} 1\n");
                }

                output.Append(CultureInfo.InvariantCulture, $"#line {i + 2} 0\n");
            }
        }

        return (output.ToString(), files);
    }

    /// <summary>Rewrites driver messages such as <c>0:12(3): error: ...</c> into <c>uber.fs:12: error: ...</c>.</summary>
    public static string MapMessage(string message, List<string> files) =>
        DriverLocation().Replace(message, m =>
        {
            int source = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            string file = source >= 0 && source < files.Count ? files[source] : files[0];
            return $"{file}:{m.Groups[2].Value}:";
        });

    [GeneratedRegex("^\\s*#include\\s+\"([^\"]+)\"")]
    private static partial Regex IncludePattern();

    [GeneratedRegex("\\b(\\d+):(\\d+)\\(\\d+\\):")]
    private static partial Regex DriverLocation();
}
