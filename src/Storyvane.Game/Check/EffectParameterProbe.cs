using System.Reflection;
using Storyvane.Engine;
using Storyvane.Engine.Rendering;
using Storyvane.Engine.Scene;
using Storyvane.Engine.Timing;
using Storyvane.PostProcessing;
using Storyvane.Story.Async;
using Storyvane.Story.Effects;
using Storyvane.Story.Parsing;
using Storyvane.Story.Templates;

namespace Storyvane.Game.Check;

/// <summary>
/// Checks spawn and destroy parameters by handing them to the effect itself: each line's template is instantiated
/// on a scratch stage of its own engine (no window, no story), the effect reads the parameters with its own parse
/// rules, and its spawn is run with completion asked for, so every value is written at once. Whatever the effect
/// refuses (a strict flag, a mode name) is found where the effect would refuse it in the game.
/// </summary>
/// <remarks>
/// <para>What the effect itself never refuses is found from what it reads: the number of positions is the highest
/// position it reads (with every position offered), a texture position is one where naming a texture the template
/// lists leaves the effect's texture settings other than naming none (with the line's other values, so a position
/// that is a texture in one mode and a number in another is judged in the line's mode), and the duration (position 0) must not parse,
/// by the effects' number rule, as a value that is not a finite number.</para>
/// <para>The probe's engine is separate from any game's: nothing it does reaches a running story.</para>
/// </remarks>
internal sealed class EffectParameterProbe(TemplateLibrary templates)
{
    private const int MaxFrames = 120;

    private readonly GameEngine engine = new(new ManualClock(1.0 / 60.0));

    /// <summary>A fault in a parameter list: the position at fault (-1 when the list as a whole), and the message.</summary>
    public readonly record struct Fault(int Position, string Message);

    /// <summary>The faults of <c>@spawn template (parameters)</c>.</summary>
    public List<Fault> CheckSpawn(string template, IReadOnlyList<string?>? parameters)
    {
        IReadOnlyList<string?> elements = parameters ?? [];
        var faults = new List<Fault>();
        Outcome outcome = RunSpawn(template, elements);
        if (outcome.Failure is { } failure)
        {
            int culprit = outcome.FailedWhileReading ? outcome.LastRead : FindCulprit(template, elements);
            faults.Add(culprit < 0
                ? new Fault(-1, $"the template {template} fails with its own defaults: {Describe(failure)}")
                : new Fault(culprit, $"parameter {culprit} ('{elements[culprit]}') is refused by {template}: {Describe(failure)}"));
        }

        // A refused value stops the reading there, so the positions the effect reads are counted on a run with the
        // refused values left out.
        int? positions = outcome.Failure is null ? outcome.HighestRead + 1 : PositionsReadWithout(template, elements, outcome);
        AddCommonFaults(faults, template, elements, positions, "spawn");
        if (outcome.Failure is not null)
        {
            return faults;
        }

        IReadOnlySet<string> listed = TextureNames(template);
        for (int i = 0; i < Math.Min(positions ?? 0, elements.Count); i++)
        {
            if (elements[i] is not { Length: > 0 } text || text == "None" || listed.Contains(text) || !IsTexturePosition(template, elements, i, listed))
            {
                continue;
            }

            string names = listed.Count == 0 ? "it lists none" : "it lists " + string.Join(", ", listed.Order(StringComparer.Ordinal));
            faults.Add(new Fault(i, $"parameter {i} ('{text}') names a texture the template {template} does not list ({names}; \"\" or None for no texture)"));
        }

        return faults;
    }

    /// <summary>The faults of <c>@destroy id (parameters)</c> for an effect of <paramref name="template"/>.</summary>
    public List<Fault> CheckDestroy(string template, IReadOnlyList<string?>? parameters)
    {
        IReadOnlyList<string?> elements = parameters ?? [];
        var faults = new List<Fault>();
        var recording = new RecordingParameters(elements);
        GameObject effect = Instantiate(template);
        try
        {
            foreach (IDestroyParametersReceiver receiver in effect.GetComponents<IDestroyParametersReceiver>().ToList())
            {
                receiver.SetDestroyParameters(recording);
            }
        }
        catch (Exception e)
        {
            faults.Add(new Fault(recording.LastRead, $"parameter {recording.LastRead} is refused by {template}: {Describe(e)}"));
        }
        finally
        {
            Remove(effect);
        }

        AddCommonFaults(faults, template, elements, faults.Count == 0 ? recording.HighestRead + 1 : null, "destroy");
        return faults;
    }

    /// <summary>The names of the textures the template lists (its texture fields and texture lists).</summary>
    public IReadOnlySet<string> TextureNames(string template)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (ComponentTemplate component in templates.Get(template).Components)
        {
            foreach ((FieldInfo _, object? value) in component.Fields)
            {
                if (value is Texture texture)
                {
                    names.Add(texture.Name);
                }
                else if (value is IEnumerable<Texture?> list)
                {
                    names.UnionWith(list.OfType<Texture>().Select(t => t.Name));
                }
            }
        }

        return names;
    }

    /// <param name="positions">The number of positions the effect reads, or null when a refused value kept it from being known.</param>
    private static void AddCommonFaults(List<Fault> faults, string template, IReadOnlyList<string?> elements, int? positions, string command)
    {
        if (elements.Count > 0 && ScriptValues.TryParseNumber(elements[0], out float duration) && !float.IsFinite(duration))
        {
            faults.Add(new Fault(0, $"parameter 0 ('{elements[0]}') is the {(command == "spawn" ? "duration" : "fade-out time")} and reads as {duration}, not a number of seconds"));
        }

        if (positions is { } read && elements.Count > read)
        {
            string has = read == 0 ? "reads no parameters" : $"reads positions 0 to {read - 1}";
            faults.Add(new Fault(read, $"{elements.Count} parameters, but {template}'s {command} {has}: parameter {read} and after are never read"));
        }
    }

    /// <summary>
    /// The number of positions the spawn reads once the values it refuses while reading are left out one by one, or
    /// null when it still fails.
    /// </summary>
    private int? PositionsReadWithout(string template, IReadOnlyList<string?> elements, Outcome outcome)
    {
        IReadOnlyList<string?> current = elements;
        while (outcome.Failure is not null)
        {
            if (!outcome.FailedWhileReading || outcome.LastRead < 0 || outcome.LastRead >= current.Count || current[outcome.LastRead] is null)
            {
                return null;
            }

            current = With(current, outcome.LastRead, null);
            outcome = RunSpawn(template, current);
        }

        return outcome.HighestRead + 1;
    }

    /// <summary>The one present element whose absence lets the spawn succeed, or -1.</summary>
    private int FindCulprit(string template, IReadOnlyList<string?> elements)
    {
        for (int i = 0; i < elements.Count; i++)
        {
            if (elements[i] is not null && RunSpawn(template, With(elements, i, null)).Failure is null)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// True when position <paramref name="i"/>, with the line's other values, picks a texture: naming one of the
    /// template's textures there leaves the effect's texture settings other than naming none does.
    /// </summary>
    private bool IsTexturePosition(string template, IReadOnlyList<string?> elements, int i, IReadOnlySet<string> listed)
    {
        if (listed.Count == 0)
        {
            return false;
        }

        string? named = null, none = null;
        RunSpawn(template, With(elements, i, listed.Order(StringComparer.Ordinal).First()), effect => named = TextureSettings(effect), afterSpawn: true);
        RunSpawn(template, With(elements, i, "None"), effect => none = TextureSettings(effect), afterSpawn: true);
        return named != none;
    }

    /// <summary>The names of the textures every texture parameter of the effect's volumes holds, joined.</summary>
    private static string TextureSettings(GameObject effect) => string.Join("|", effect.GetComponents<PostProcessVolume>()
        .SelectMany(v => v.Profile.Settings)
        .SelectMany(s => s.Parameters)
        .OfType<TextureParameter>()
        .Select(p => p.Value?.Name ?? "-"));

    /// <param name="inspect">Called with the effect after reading the parameters, or after the spawn when <paramref name="afterSpawn"/>.</param>
    private Outcome RunSpawn(string template, IReadOnlyList<string?> elements, Action<GameObject>? inspect = null, bool afterSpawn = false)
    {
        var recording = new RecordingParameters(elements);
        GameObject effect = Instantiate(template);
        try
        {
            try
            {
                foreach (ISpawnParametersReceiver receiver in effect.GetComponents<ISpawnParametersReceiver>().ToList())
                {
                    receiver.SetSpawnParameters(recording, false);
                }
            }
            catch (Exception e)
            {
                return new Outcome(recording.HighestRead, recording.LastRead, e, FailedWhileReading: true);
            }

            if (!afterSpawn)
            {
                inspect?.Invoke(effect);
            }

            var source = new OperationTokenSource();
            source.RequestCompletion();
            var waits = new List<Task>();
            foreach (ISpawnAwaitable awaitable in effect.GetComponents<ISpawnAwaitable>().ToList())
            {
                try
                {
                    waits.Add(awaitable.AwaitSpawnAsync(source.Token));
                }
                catch (Exception e)
                {
                    waits.Add(Task.FromException(e));
                }
            }

            Task all = AsyncOperations.WhenAll(waits);
            for (int frame = 0; frame < MaxFrames && !all.IsCompleted; frame++)
            {
                engine.Tick();
            }

            if (afterSpawn)
            {
                inspect?.Invoke(effect);
            }

            Exception? failure = all.IsFaulted ? all.Exception!.InnerException ?? all.Exception : null;
            return new Outcome(recording.HighestRead, recording.LastRead, failure, FailedWhileReading: false);
        }
        finally
        {
            Remove(effect);
        }
    }

    private GameObject Instantiate(string template)
    {
        engine.MakeCurrent();
        return templates.Instantiate(template, engine.Scene, "check:" + template);
    }

    private void Remove(GameObject effect)
    {
        effect.Destroy();
        engine.Tick();
    }

    private static List<string?> With(IReadOnlyList<string?> elements, int index, string? value)
    {
        var copy = new List<string?>(elements);
        copy[index] = value;
        return copy;
    }

    private static string Describe(Exception failure) => $"{failure.GetType().Name}: {failure.Message}";

    private readonly record struct Outcome(int HighestRead, int LastRead, Exception? Failure, bool FailedWhileReading);
}
