using System.Numerics;
using System.Runtime.CompilerServices;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Parsing;
using Storyvane.Story.Tweening;

namespace StoryvanePostProcess;

/// <summary>
/// The rules every scripted effect shares: how spawn and destroy positions are read, how requested values are
/// compared with the stack's, how a value is changed (a linear tween on scaled time, or a direct write), how
/// textures are switched by name, and the creation set-up of the effect's settings.
/// </summary>
public static class EffectLifecycle
{
    [ThreadStatic]
    private static List<SpawnPositionRead>? recording;

    /// <summary>The name that clears a texture.</summary>
    public const string NoTexture = "None";

    /// <summary>
    /// Colours and vectors are equal when the sum of the squares of their component differences is below this
    /// single-precision value (bits 2EDBE6FE, just under 1e-10).
    /// </summary>
    public static readonly float EqualityThreshold = BitConverter.Int32BitsToSingle(0x2EDBE6FE);

    /// <summary>The element at <paramref name="position"/>, or null when the list or the element is absent.</summary>
    public static string? Element(IReadOnlyList<string?>? parameters, int position) =>
        parameters is not null && position < parameters.Count ? parameters[position] : null;

    /// <summary>
    /// The spawn duration (position 0): 0 when <paramref name="asap"/>; otherwise the number there, or the fall-back,
    /// made positive.
    /// </summary>
    public static float ReadDuration(IReadOnlyList<string?>? parameters, bool asap, float fallback, [CallerArgumentExpression(nameof(fallback))] string field = "")
    {
        Record(0, SpawnParseKind.Duration, field, fallback);
        return asap ? 0f : MathF.Abs(Number(parameters, 0, fallback));
    }

    /// <summary>The fade-out duration (destroy position 0), or the fall-back; not made positive.</summary>
    public static float ReadFadeOutDuration(IReadOnlyList<string?>? parameters, float fallback, [CallerArgumentExpression(nameof(fallback))] string field = "")
    {
        Record(0, SpawnParseKind.FadeOutDuration, field, fallback);
        return Number(parameters, 0, fallback);
    }

    /// <summary>The number at the position, or the fall-back when it is absent or does not parse.</summary>
    public static float ReadNumber(IReadOnlyList<string?>? parameters, int position, float fallback, [CallerArgumentExpression(nameof(fallback))] string field = "")
    {
        Record(position, SpawnParseKind.Number, field, fallback);
        return Number(parameters, position, fallback);
    }

    /// <summary>A 2-vector from two number positions, each component falling back on the same component.</summary>
    public static Vector2 ReadVector2(IReadOnlyList<string?>? parameters, int first, Vector2 fallback, [CallerArgumentExpression(nameof(fallback))] string field = "")
    {
        RecordComponents(first, field, fallback.X, fallback.Y);
        return new(Number(parameters, first, fallback.X), Number(parameters, first + 1, fallback.Y));
    }

    /// <summary>A 3-vector from three number positions, each component falling back on the same component.</summary>
    public static Vector3 ReadVector3(IReadOnlyList<string?>? parameters, int first, Vector3 fallback, [CallerArgumentExpression(nameof(fallback))] string field = "")
    {
        RecordComponents(first, field, fallback.X, fallback.Y, fallback.Z);
        return new(Number(parameters, first, fallback.X), Number(parameters, first + 1, fallback.Y), Number(parameters, first + 2, fallback.Z));
    }

    /// <summary>A 4-vector from four number positions, each component falling back on the same component.</summary>
    public static Vector4 ReadVector4(IReadOnlyList<string?>? parameters, int first, Vector4 fallback, [CallerArgumentExpression(nameof(fallback))] string field = "")
    {
        RecordComponents(first, field, fallback.X, fallback.Y, fallback.Z, fallback.W);
        return new(Number(parameters, first, fallback.X), Number(parameters, first + 1, fallback.Y), Number(parameters, first + 2, fallback.Z), Number(parameters, first + 3, fallback.W));
    }

    /// <summary>The text at the position unchanged (even when empty), or the fall-back when it is absent.</summary>
    public static string? ReadText(IReadOnlyList<string?>? parameters, int position, string? fallback, [CallerArgumentExpression(nameof(fallback))] string field = "")
    {
        Record(position, SpawnParseKind.Text, field, fallback);
        return Element(parameters, position) ?? fallback;
    }

    /// <summary>A texture name: read as a text (see <see cref="ReadText"/>); the texture rule applies it later.</summary>
    public static string? ReadTextureName(IReadOnlyList<string?>? parameters, int position, string? fallback, [CallerArgumentExpression(nameof(fallback))] string field = "")
    {
        Record(position, SpawnParseKind.TextureName, field, fallback);
        return Element(parameters, position) ?? fallback;
    }

    /// <summary>A mode name of <typeparamref name="TEnum"/>: read as a text; the combined change applies the mode-name rule.</summary>
    public static string? ReadModeName<TEnum>(IReadOnlyList<string?>? parameters, int position, string? fallback, [CallerArgumentExpression(nameof(fallback))] string field = "")
        where TEnum : struct, Enum
    {
        Record(position, SpawnParseKind.ModeName, field, fallback, typeof(TEnum));
        return Element(parameters, position) ?? fallback;
    }

    /// <summary>The colour at the position, or the whole fall-back colour when it is absent or not a colour.</summary>
    public static Vector4 ReadColor(IReadOnlyList<string?>? parameters, int position, Vector4 fallback, [CallerArgumentExpression(nameof(fallback))] string field = "")
    {
        Record(position, SpawnParseKind.ColorText, field, fallback);
        return ScriptValues.TryParseHtmlColor(Element(parameters, position), out Vector4 colour) ? colour : fallback;
    }

    /// <summary>The flag at the position; the fall-back when it is absent.</summary>
    /// <exception cref="FormatException">A present element is not "True" or "False" (letter case and white space ignored).</exception>
    public static bool ReadStrictFlag(IReadOnlyList<string?>? parameters, int position, bool fallback, [CallerArgumentExpression(nameof(fallback))] string field = "")
    {
        Record(position, SpawnParseKind.StrictFlag, field, fallback);
        string? text = Element(parameters, position);
        if (text is null)
        {
            return fallback;
        }

        return ScriptValues.TryParseFlag(text, out bool value)
            ? value
            : throw new FormatException($"Spawn parameter {position} ('{text}') is not a truth value; expected True or False.");
    }

    /// <summary>The flag at the position when it reads as one; otherwise the fall-back.</summary>
    public static bool ReadLenientFlag(IReadOnlyList<string?>? parameters, int position, bool fallback, [CallerArgumentExpression(nameof(fallback))] string field = "")
    {
        Record(position, SpawnParseKind.LenientFlag, field, fallback);
        return ScriptValues.TryParseFlag(Element(parameters, position), out bool value) ? value : fallback;
    }

    /// <summary>
    /// Runs <paramref name="read"/> (an effect's parameter hook) and returns the positions it read, in order, with
    /// their parse kinds and fall-back fields: the effects reference is written from it.
    /// </summary>
    internal static List<SpawnPositionRead> RecordReads(Action read)
    {
        var list = new List<SpawnPositionRead>();
        recording = list;
        try
        {
            read();
        }
        finally
        {
            recording = null;
        }

        return list;
    }

    /// <summary>Floats differ unless exactly equal; a value that is not a number always differs.</summary>
    public static bool Differs(float current, float requested) => !(current == requested);

    /// <summary>The colour equality rule: squared channel differences (r, g, b, a) summed, below the threshold.</summary>
    public static bool ColorsEqual(Vector4 a, Vector4 b)
    {
        float dr = a.X - b.X, dg = a.Y - b.Y, db = a.Z - b.Z, da = a.W - b.W;
        float sum = (dr * dr) + (dg * dg) + (db * db) + (da * da);
        return sum < EqualityThreshold;
    }

    public static bool VectorsEqual(Vector2 a, Vector2 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return (dx * dx) + (dy * dy) < EqualityThreshold;
    }

    public static bool VectorsEqual(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        return (dx * dx) + (dy * dy) + (dz * dz) < EqualityThreshold;
    }

    public static bool VectorsEqual(Vector4 a, Vector4 b) => ColorsEqual(a, b);

    /// <summary>
    /// The texture rule: switch when the settings hold a texture whose name differs from the request (exact,
    /// case-sensitive), and also when they hold none and the request names a texture (neither empty nor "None").
    /// </summary>
    public static bool ShouldSwitchTexture(Texture? current, string? requested) => current is not null
        ? !string.Equals(current.Name, requested, StringComparison.Ordinal)
        : !IsNoTexture(requested);

    /// <summary>
    /// The switch by name: absent, empty or "None" clears the texture; otherwise every list entry with exactly that
    /// name is written in turn (the last match stays); no match changes nothing.
    /// </summary>
    public static void SwitchTexture(TextureParameter target, IReadOnlyList<Texture?> textures, string? imageId)
    {
        if (IsNoTexture(imageId))
        {
            target.Value = null;
            return;
        }

        foreach (Texture? texture in textures)
        {
            if (texture is not null && string.Equals(texture.Name, imageId, StringComparison.Ordinal))
            {
                target.Value = texture;
            }
        }
    }

    /// <summary>"None" followed by the names of the list's textures, in list order.</summary>
    public static void FillTextureNames(List<string> names, IReadOnlyList<Texture?> textures)
    {
        names.Clear();
        names.Add(NoTexture);
        foreach (Texture? texture in textures)
        {
            if (texture is not null)
            {
                names.Add(texture.Name);
            }
        }
    }

    /// <summary>
    /// The creation set-up's settings steps: take the settings of kind <typeparamref name="T"/> from the volume's
    /// profile (adding them when absent), switch every override on (the on/off switch stays), volume weight 0.
    /// </summary>
    public static T SetUpSettings<T>(PostProcessVolume volume)
        where T : PostProcessEffectSettings, new()
    {
        PostProcessProfile profile = volume.Profile;
        T settings = profile.GetSetting<T>() ?? profile.AddSettings<T>();
        settings.SetAllOverridesTo(true);
        volume.Weight = 0f;
        return settings;
    }

    /// <summary>
    /// A per-value change of a float: with a duration above 0 a linear tween from <paramref name="current"/> to
    /// <paramref name="value"/> on <paramref name="tweener"/>; otherwise (0, negative, not a number) a direct write.
    /// The first step or the write happens before this returns.
    /// </summary>
    public static Task ChangeFloat(ValueTweener tweener, float current, float value, float duration, OperationToken asyncToken, ILiveObject owner, Action<float> write)
    {
        if (duration > 0f)
        {
            return tweener.RunAsync(new FloatTweenSpec(current, value, duration, write), asyncToken, owner);
        }

        write(value);
        return Task.CompletedTask;
    }

    /// <summary>A per-value change of a colour (all four channels); see <see cref="ChangeFloat"/>.</summary>
    public static Task ChangeColor(ValueTweener tweener, Vector4 current, Vector4 value, float duration, OperationToken asyncToken, ILiveObject owner, Action<Vector4> write)
    {
        if (duration > 0f)
        {
            return tweener.RunAsync(new ColorTweenSpec(current, value, duration, write, ColorTweenMode.All), asyncToken, owner);
        }

        write(value);
        return Task.CompletedTask;
    }

    /// <summary>
    /// A per-value change of three floats; see <see cref="ChangeFloat"/>. <paramref name="endWrite"/>, when given,
    /// writes the end value (the tween's arrival, or the direct write) instead of <paramref name="write"/>.
    /// </summary>
    public static Task ChangeVector(ValueTweener tweener, Vector3 current, Vector3 value, float duration, OperationToken asyncToken, ILiveObject owner, Action<Vector3> write, Action<Vector3>? endWrite = null)
    {
        if (duration > 0f)
        {
            return tweener.RunAsync(new VectorTweenSpec(current, value, duration, write, OnEnd: endWrite), asyncToken, owner);
        }

        (endWrite ?? write)(value);
        return Task.CompletedTask;
    }

    /// <summary>
    /// A trackball (lift, gamma, gain) change: a tween of x, y and z whose steps on the way write w = 0, or with no
    /// duration a direct write. Either way the change ends on all four requested components: the tween's arrival (its
    /// last step, a completion, an instant completion) writes the requested w, so a faded-in trackball equals the
    /// one a restored save writes at once, and an identical later request compares equal and starts no tween.
    /// </summary>
    public static Task ChangeTrackball(ValueTweener tweener, Vector4Parameter trackball, Vector4 value, float duration, OperationToken asyncToken, ILiveObject owner)
    {
        Vector4 current = trackball.Value;
        return ChangeVector(
            tweener,
            new Vector3(current.X, current.Y, current.Z),
            new Vector3(value.X, value.Y, value.Z),
            duration,
            asyncToken,
            owner,
            v => trackball.Value = new Vector4(v, 0f),
            _ => trackball.Value = value);
    }

    /// <summary>The spawn or fade-out duration to use: 0 when the token asks for completion.</summary>
    public static float EffectiveDuration(OperationToken asyncToken, float duration) => asyncToken.IsCompletionRequested ? 0f : duration;

    /// <summary>Completes the tweener instantly when it is running.</summary>
    public static void Complete(ValueTweener tweener)
    {
        if (tweener.Running)
        {
            tweener.CompleteInstantly();
        }
    }

    private static bool IsNoTexture(string? name) => string.IsNullOrEmpty(name) || name == NoTexture;

    private static float Number(IReadOnlyList<string?>? parameters, int position, float fallback) =>
        ScriptValues.TryParseNumber(Element(parameters, position), out float value) ? value : fallback;

    private static void Record(int position, SpawnParseKind kind, string field, object? fallback, Type? modes = null) =>
        recording?.Add(new SpawnPositionRead(position, kind, field, fallback, -1, modes));

    private static void RecordComponents(int first, string field, params float[] fallback)
    {
        for (int i = 0; recording is not null && i < fallback.Length; i++)
        {
            recording.Add(new SpawnPositionRead(first + i, SpawnParseKind.Number, field, fallback[i], i, null));
        }
    }
}
