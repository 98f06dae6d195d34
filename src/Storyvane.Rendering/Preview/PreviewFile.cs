using System.Globalization;
using System.Numerics;
using System.Reflection;
using Storyvane.Engine.Storage;
using Storyvane.PostProcessing;
using Storyvane.Rendering.PostProcessing;
using EngineTexture = Storyvane.Engine.Rendering.Texture;

namespace Storyvane.Rendering.Preview;

/// <summary>
/// A preview description: a small scene and effect settings, one statement a line.
/// </summary>
/// <remarks>
/// <code>
/// # comment
/// background = content/bg/night_street.png
/// sprite = content/characters/xiao.png 640 400 1.0      # path, centre x, centre y, [brightness], [order], [depth]
/// box = 600 300 80 80 1 0.8 0.5 4                       # solid: x, y, width, height, r, g, b, brightness, [depth]
/// motion = 24 0                                         # the sprite or box above moved 24 px right in the last frame
/// DepthOfField.FocusDistance = 2
/// Antialiasing.Mode = TemporalAntialiasing               # the camera layer's: Mode, FastMode, KeepAlpha, Quality, ...
/// Bloom.Intensity = 20
/// Vignette.Mode = Masked
/// Vignette.Mask = content/textures/mask.png
/// ColorGrading.Lift = 1.1, 1, 1, 0
/// </code>
/// Settings lines are Kind.Parameter = value with the kinds of <see cref="BlendedSettings"/>; numbers use "." as the
/// decimal separator, vectors and colours are comma-separated, enumerations take names or numbers, textures take a
/// file path (images, or .cube for the external look-up). Naming a kind switches it on; <c>Kind.Enabled = false</c>
/// switches it off. Paths are relative to the file's folder. Depths are scene units (metres); the background lies at
/// 100, sprites and boxes at 10 unless given. <c>Antialiasing.</c> lines set the camera layer's anti-aliasing
/// (the properties of <see cref="AntialiasingParameters"/>).
/// </remarks>
public sealed class PreviewFile
{
    private static readonly string[] Kinds = ["Bloom", "AutoExposure", "ChromaticAberration", "ColorGrading", "DepthOfField", "Grain", "LensDistortion", "MotionBlur", "Vignette"];

    public string? Background { get; set; }

    /// <summary>The camera layer's anti-aliasing (none unless the file sets it).</summary>
    public AntialiasingParameters Antialiasing { get; set; } = AntialiasingParameters.None;

    public List<PreviewSprite> Sprites { get; } = [];

    /// <summary>The settings written by the file, by kind name.</summary>
    public Dictionary<string, PostProcessEffectSettings> Settings { get; } = [];

    public T? Get<T>()
        where T : PostProcessEffectSettings => Settings.Values.OfType<T>().FirstOrDefault();

    /// <summary>Reads a preview file.</summary>
    /// <exception cref="FormatException">A line is wrong; the message names the file, line and parameter.</exception>
    /// <exception cref="IOException">The file could not be read.</exception>
    public static PreviewFile Load(string path)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        return Parse(LimitedFile.ReadAllText(path), path, folder);
    }

    /// <summary>Parses preview text; <paramref name="folder"/> anchors relative paths.</summary>
    public static PreviewFile Parse(string text, string sourceName, string folder)
    {
        var file = new PreviewFile();
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            line = (hash >= 0 ? line[..hash] : line).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            string where = $"{sourceName}:{i + 1}";
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                throw new FormatException($"{where}: expected 'name = value'.");
            }

            string key = line[..eq].Trim();
            string value = line[(eq + 1)..].Trim();
            switch (key)
            {
                case "background":
                    file.Background = Resolve(folder, value, where);
                    break;
                case "sprite":
                    file.Sprites.Add(ParseSprite(value, folder, where));
                    break;
                case "box":
                    file.Sprites.Add(ParseBox(value, where));
                    break;
                case "motion":
                    float[] m = Numbers(value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries), where);
                    if (m.Length != 2 || file.Sprites.Count == 0)
                    {
                        throw new FormatException($"{where}: motion = dx dy, after the sprite or box it moves.");
                    }

                    file.Sprites[^1] = file.Sprites[^1] with { Motion = new Vector2(m[0], m[1]) };
                    break;
                case string k when k.StartsWith("Antialiasing.", StringComparison.Ordinal):
                    file.Antialiasing = SetAntialiasing(file.Antialiasing, k["Antialiasing.".Length..], value, where);
                    break;
                default:
                    file.SetParameter(key, value, folder, where);
                    break;
            }
        }

        return file;
    }

    private static AntialiasingParameters SetAntialiasing(AntialiasingParameters aa, string name, string value, string where)
    {
        PropertyInfo? property = typeof(AntialiasingParameters).GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (property is null || !property.CanWrite)
        {
            string names = string.Join(", ", typeof(AntialiasingParameters).GetProperties().Where(p => p.CanWrite).Select(p => p.Name));
            throw new FormatException($"{where}: the anti-aliasing has no setting '{name}'; its settings are {names}.");
        }

        try
        {
            object parsed = ParseValue(property.PropertyType, value, ".");
            object copy = aa; // a boxed copy, so that the setter changes the copy returned
            property.SetValue(copy, parsed);
            return (AntialiasingParameters)copy;
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            throw new FormatException($"{where}: Antialiasing.{name}: '{value}' is not a valid {Describe(property.PropertyType)}.", e);
        }
    }

    private void SetParameter(string key, string value, string folder, string where)
    {
        int dot = key.IndexOf('.', StringComparison.Ordinal);
        string kind = dot > 0 ? key[..dot] : key;
        string name = dot > 0 ? key[(dot + 1)..] : string.Empty;
        if (!Kinds.Contains(kind))
        {
            throw new FormatException($"{where}: unknown setting '{key}'; kinds are {string.Join(", ", Kinds)}.");
        }

        if (!Settings.TryGetValue(kind, out PostProcessEffectSettings? settings))
        {
            settings = PostProcessEffectSettings.Create(Enum.Parse<PostProcessEffectKind>(kind));
            Settings[kind] = settings;
        }

        PropertyInfo? property = settings.GetType().GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (property is null || !typeof(ParameterOverride).IsAssignableFrom(property.PropertyType))
        {
            throw new FormatException($"{where}: {kind} has no parameter '{name}'; its parameters are {string.Join(", ", ParameterNames(settings.GetType()))}.");
        }

        object parameter = property.GetValue(settings)!;
        PropertyInfo valueProperty = parameter.GetType().GetProperty("Value")!;
        Type type = valueProperty.PropertyType;
        object parsed;
        try
        {
            parsed = ParseValue(type, value, folder);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            throw new FormatException($"{where}: {key}: '{value}' is not a valid {Describe(type)}.", e);
        }

        valueProperty.SetValue(parameter, parsed);
        ((ParameterOverride)parameter).OverrideState = true;
    }

    /// <summary>The names a preview file may give after <c>Kind.</c> for settings of <paramref name="type"/>, in declaration order.</summary>
    public static IEnumerable<string> ParameterNames(Type type) => type
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => typeof(ParameterOverride).IsAssignableFrom(p.PropertyType))
        .OrderBy(p => Depth(p.DeclaringType!))
        .ThenBy(p => p.MetadataToken)
        .Select(p => p.Name);

    private static int Depth(Type type) => type.BaseType is { } parent ? 1 + Depth(parent) : 0;

    /// <summary>The settings kinds a preview file may name.</summary>
    public static IReadOnlyList<string> KindNames => Kinds;

    private static object ParseValue(Type type, string value, string folder)
    {
        if (type == typeof(float))
        {
            return Number(value);
        }

        if (type == typeof(int))
        {
            return int.Parse(value, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }

        if (type == typeof(bool))
        {
            return bool.Parse(value);
        }

        if (type.IsEnum)
        {
            return int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
                ? Enum.ToObject(type, n)
                : Enum.Parse(type, value, ignoreCase: true);
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
        {
            float[] v = value.Split(',').Select(s => Number(s.Trim())).ToArray();
            int need = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            if (v.Length != need)
            {
                throw new FormatException($"expected {need} numbers");
            }

            return need switch
            {
                2 => new Vector2(v[0], v[1]),
                3 => new Vector3(v[0], v[1], v[2]),
                _ => new Vector4(v[0], v[1], v[2], v[3]),
            };
        }

        if (type == typeof(EngineTexture))
        {
            string path = Resolve(folder, value, "the texture path");
            return new EngineTexture(Path.GetFileNameWithoutExtension(path)) { SourcePath = path };
        }

        throw new FormatException($"parameters of type {type.Name} cannot be written in a preview file");
    }

    private static string Describe(Type type) => type.IsEnum ? $"{type.Name} ({string.Join(", ", Enum.GetNames(type))})" : type.Name;

    private static float Number(string text) => text.Equals("nan", StringComparison.OrdinalIgnoreCase)
        ? float.NaN
        : float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static PreviewSprite ParseSprite(string value, string folder, string where)
    {
        string[] parts = value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is < 3 or > 6)
        {
            throw new FormatException($"{where}: sprite = path x y [brightness] [order] [depth].");
        }

        float[] n = Numbers(parts[1..], where);
        return new PreviewSprite(Resolve(folder, parts[0], where), new Vector2(n[0], n[1]), Vector2.Zero, Vector3.One, n.Length > 2 ? n[2] : 1f, n.Length > 3 ? (int)n[3] : 1, n.Length > 4 ? n[4] : 10f);
    }

    private static PreviewSprite ParseBox(string value, string where)
    {
        float[] n = Numbers(value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries), where);
        if (n.Length is not (8 or 9))
        {
            throw new FormatException($"{where}: box = x y width height r g b brightness [depth].");
        }

        return new PreviewSprite(null, new Vector2(n[0] + (n[2] / 2), n[1] + (n[3] / 2)), new Vector2(n[2], n[3]), new Vector3(n[4], n[5], n[6]), n[7], 2, n.Length > 8 ? n[8] : 10f);
    }

    private static float[] Numbers(string[] parts, string where)
    {
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]) || !float.IsFinite(result[i]))
            {
                throw new FormatException($"{where}: '{parts[i]}' is not a finite number.");
            }
        }

        return result;
    }

    private static string Resolve(string folder, string path, string where) =>
        path.Any(char.IsControl) ? throw new FormatException($"{where}: the path holds a NUL or other control character.")
        : Path.IsPathRooted(path) ? path
        : Path.GetFullPath(Path.Combine(folder, path));
}
