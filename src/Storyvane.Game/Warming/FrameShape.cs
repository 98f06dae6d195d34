using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Storyvane.Rendering.PostProcessing;
using Texture = Storyvane.Engine.Rendering.Texture;

namespace Storyvane.Game.Warming;

/// <summary>
/// What of a frame's effect blocks can pick a shader variant: which blocks are on, every switch, count, mode and
/// texture in them exactly, and of every number only its class (below 0, 0, between 0 and 1, 1, above 1). Two frames
/// of one shape differ only in values that move between those marks, as a tween's do between its ends.
/// </summary>
/// <remarks>
/// The blocks are read by reflection, field by field, so that a field added to a block counts without a change here.
/// A shape is no variant key: some choices fall between the marks (how far a distortion reaches, how well a grading
/// table holds its curve). The warm-up therefore draws several frames of each shape, not one.
/// </remarks>
internal static class FrameShape
{
    private const int MaxDepth = 4;
    private const int MaxElements = 64;

    /// <summary>The shape of <paramref name="frame"/> as text (equal shapes give equal text).</summary>
    public static string Of(PostProcessFrame frame)
    {
        var text = new StringBuilder(256);
        Append(text, frame, 0);
        return text.ToString();
    }

    /// <summary>Adds every texture named by <paramref name="frame"/>'s blocks (dirt, masks, spectra) to <paramref name="found"/>.</summary>
    public static void CollectTextures(PostProcessFrame frame, ISet<Texture> found) => Collect(frame, found, 0);

    /// <summary>The class of a number: "-", "0", "(0,1)", "1" or "+" (and "n" for not a number).</summary>
    internal static string ClassOf(double value) => value switch
    {
        double.NaN => "n",
        < 0 => "-",
        0 => "0",
        < 1 => "f",
        1 => "1",
        _ => "+",
    };

    private static void Append(StringBuilder text, object? value, int depth)
    {
        switch (value)
        {
            case null:
                text.Append('~');
                return;
            case float f:
                text.Append(ClassOf(f));
                return;
            case double d:
                text.Append(ClassOf(d));
                return;
            case Vector2 v:
                text.Append(ClassOf(v.X)).Append(ClassOf(v.Y));
                return;
            case Vector3 v:
                text.Append(ClassOf(v.X)).Append(ClassOf(v.Y)).Append(ClassOf(v.Z));
                return;
            case Vector4 v:
                text.Append(ClassOf(v.X)).Append(ClassOf(v.Y)).Append(ClassOf(v.Z)).Append(ClassOf(v.W));
                return;
            case bool b:
                text.Append(b ? 'T' : 'F');
                return;
            case string s:
                text.Append('"').Append(s).Append('"');
                return;
            case Enum or int or long or uint or short or byte:
                text.Append(value);
                return;
            case Texture t:
                text.Append("tex:").Append(t.Name).Append('@').Append(RuntimeHelpers.GetHashCode(t));
                return;
        }

        Type type = value.GetType();
        if (value is IEnumerable items && depth < MaxDepth)
        {
            text.Append('[');
            int n = 0;
            foreach (object? item in items)
            {
                if (n++ >= MaxElements)
                {
                    break;
                }

                Append(text, item, depth + 1);
                text.Append(',');
            }

            text.Append(']');
            return;
        }

        if (!type.IsValueType || depth >= MaxDepth)
        {
            // An object held by reference (a look-up table): the same object is the same choice.
            text.Append(type.Name).Append('@').Append(RuntimeHelpers.GetHashCode(value));
            return;
        }

        text.Append(type.Name).Append('(');
        foreach (PropertyInfo property in Properties(type))
        {
            Append(text, property.GetValue(value), depth + 1);
            text.Append(' ');
        }

        text.Append(')');
    }

    private static void Collect(object? value, ISet<Texture> found, int depth)
    {
        if (value is Texture t)
        {
            found.Add(t);
            return;
        }

        if (value is null || depth >= MaxDepth || value is string || value is Enum)
        {
            return;
        }

        Type type = value.GetType();
        if (!type.IsValueType || type.IsPrimitive || value is Vector2 or Vector3 or Vector4)
        {
            return;
        }

        foreach (PropertyInfo property in Properties(type))
        {
            Collect(property.GetValue(value), found, depth + 1);
        }
    }

    private static readonly Dictionary<Type, PropertyInfo[]> PropertyCache = [];

    /// <summary>The public instance properties of a block, in declaration order (indexers left out).</summary>
    private static PropertyInfo[] Properties(Type type)
    {
        lock (PropertyCache)
        {
            if (!PropertyCache.TryGetValue(type, out PropertyInfo[]? properties))
            {
                properties = [.. type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
                    .Where(p => p.GetIndexParameters().Length == 0)
                    .OrderBy(p => p.MetadataToken)];
                PropertyCache[type] = properties;
            }

            return properties;
        }
    }
}
