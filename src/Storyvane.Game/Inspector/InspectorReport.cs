using System.Globalization;
using System.Numerics;
using System.Reflection;
using Storyvane.Engine.Rendering;
using Storyvane.PostProcessing;
using Storyvane.Story.Player;

namespace Storyvane.Game.Inspector;

/// <summary>
/// The live inspector's rows, read from the objects the frame is made from: the story player's effect objects and
/// their phases, each volume of the post-processing registry (weight and the parameters it overrides), the camera
/// layer's blended settings (the very object the renderer maps into its passes) for every effect kind switched on,
/// and the pass times the renderer measured.
/// </summary>
internal static class InspectorReport
{
    private static readonly Dictionary<Type, (string Name, PropertyInfo Property)[]> ParameterNames = [];

    /// <param name="passTimes">The last frame's pass times in milliseconds, by pass, or null when not measured.</param>
    public static List<InspectorRow> Rows(StoryPlayer player, PostProcessRegistry registry, PostProcessLayer? layer, IReadOnlyList<(string Pass, double Milliseconds)>? passTimes)
    {
        var rows = new List<InspectorRow>();
        foreach ((EffectState state, EffectPhase phase) in player.EffectPhases)
        {
            rows.Add(new InspectorRow(InspectorRow.Effects, state.Id, $"{state.Template} · {PhaseName(phase)}"));
        }

        foreach (PostProcessVolume volume in registry.Volumes)
        {
            string name = volume.GameObject.Name;
            rows.Add(new InspectorRow(InspectorRow.Volumes, name, $"weight {Format(volume.Weight)}, layer {volume.GameObject.Layer}, priority {volume.Priority}"));
            PostProcessProfile? profile = volume.HasInstantiatedProfile ? volume.Profile : volume.SharedProfile;
            foreach (PostProcessEffectSettings settings in profile?.Settings ?? [])
            {
                foreach ((string parameter, ParameterOverride value) in Named(settings).Where(p => p.Value.OverrideState))
                {
                    rows.Add(new InspectorRow(InspectorRow.Volumes, $"{name} · {settings.Kind}.{parameter}", Format(value)));
                }
            }
        }

        if (layer is not null)
        {
            foreach (PostProcessEffectKind kind in Enum.GetValues<PostProcessEffectKind>().Where(layer.FinalSettings.IsActive))
            {
                PostProcessEffectSettings blended = layer.FinalSettings[kind];
                foreach ((string parameter, ParameterOverride value) in Named(blended))
                {
                    rows.Add(new InspectorRow(InspectorRow.Camera, $"{kind}.{parameter}", Format(value)));
                }
            }
        }

        foreach ((string pass, double milliseconds) in passTimes ?? [])
        {
            rows.Add(new InspectorRow(InspectorRow.Passes, pass, milliseconds.ToString("0.00", CultureInfo.InvariantCulture) + " ms"));
        }

        return rows;
    }

    public static string PhaseName(EffectPhase phase) => phase switch
    {
        EffectPhase.Spawning => "spawning",
        EffectPhase.Shown => "shown",
        _ => "fading",
    };

    /// <summary>The settings' parameters with their property names, in declaration order (the on/off switch first).</summary>
    public static IEnumerable<(string Name, ParameterOverride Value)> Named(PostProcessEffectSettings settings)
    {
        Type type = settings.GetType();
        if (!ParameterNames.TryGetValue(type, out (string Name, PropertyInfo Property)[]? properties))
        {
            properties = [.. type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
                .Where(p => typeof(ParameterOverride).IsAssignableFrom(p.PropertyType) && p.GetIndexParameters().Length == 0)
                .OrderBy(p => p.DeclaringType == typeof(PostProcessEffectSettings) ? 0 : 1)
                .ThenBy(p => p.MetadataToken)
                .Select(p => (p.Name, p))];
            ParameterNames[type] = properties;
        }

        foreach ((string name, PropertyInfo property) in properties)
        {
            if (property.GetValue(settings) is ParameterOverride value)
            {
                yield return (name, value);
            }
        }
    }

    /// <summary>A parameter's value as the inspector writes it: numbers to three decimals, vectors in brackets, textures by name.</summary>
    public static string Format(ParameterOverride parameter) => parameter.GetType().GetProperty("Value")?.GetValue(parameter) switch
    {
        null => "none",
        float f => Format(f),
        int i => i.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "on" : "off",
        Vector2 v => $"({Format(v.X)}, {Format(v.Y)})",
        Vector3 v => $"({Format(v.X)}, {Format(v.Y)}, {Format(v.Z)})",
        Vector4 v => $"({Format(v.X)}, {Format(v.Y)}, {Format(v.Z)}, {Format(v.W)})",
        Texture t => t.Name,
        object other => other.ToString() ?? string.Empty,
    };

    private static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
