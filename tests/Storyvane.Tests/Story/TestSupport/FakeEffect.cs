/*
 * Stands in for a real effect so that tests can see which hooks ran, in what order and with which
 * arguments. SetSpawnParameters stores the duration, target and mode that AwaitSpawnAsync then
 * uses, and SetDestroyParameters does the same with the fade time for AwaitDestroyAsync. Both
 * waits drive the one tweener and write Value. A CallRecorder must be in the engine's services
 * before the component is created, because OnCreate already records.
 */
using Storyvane.Engine.Scene;
using Storyvane.Story.Async;
using Storyvane.Story.Effects;
using Storyvane.Story.Parsing;
using Storyvane.Story.Tweening;

namespace Storyvane.Tests.Story.TestSupport;

/// <summary>
/// An effect that records every hook call in its engine's <see cref="CallRecorder"/> and tweens <see cref="Value"/>
/// from where it is to parameter 1 over parameter 0 seconds (0 and 1 by default). Parameter 2 "fail" makes
/// SetSpawnParameters throw a FormatException, "badmode" makes the spawn wait fail with an ArgumentException.
/// </summary>
public sealed class FakeEffect : Component, ISpawnParametersReceiver, ISpawnAwaitable, IDestroyParametersReceiver, IDestroyAwaitable
{
    private readonly ValueTweener tweener = new();
    private float duration;
    private float target = 1f;
    private float fadeOut;
    private string? mode;

    public float Value { get; private set; }

    private CallRecorder Calls => Engine.Services.Require<CallRecorder>();

    public void SetSpawnParameters(IReadOnlyList<string?>? parameters, bool asap)
    {
        Calls.Add($"{GameObject.Name}.SetSpawnParameters({Describe(parameters)}, {asap})");
        mode = parameters is { Count: > 2 } ? parameters[2] : null;
        // Throws after the call is recorded but before duration and target change, so the log
        // still shows the attempt.
        if (mode == "fail")
        {
            throw new FormatException("Spawn parameter 2 ('fail') is not a truth value; expected True or False.");
        }

        // A missing or unreadable number falls back to 0 seconds, and asap overrides the given
        // one. ["2", "0.5"] gives 2 seconds towards 0.5, or 0 seconds with asap.
        duration = asap ? 0 : parameters is { Count: > 0 } && ScriptValues.TryParseNumber(parameters[0], out float d) ? d : 0;
        target = parameters is { Count: > 1 } && ScriptValues.TryParseNumber(parameters[1], out float t) ? t : 1;
    }

    public async Task AwaitSpawnAsync(OperationToken asyncToken)
    {
        Calls.Add($"{GameObject.Name}.AwaitSpawnAsync({Token(asyncToken)})");
        // Settles a tween that is still running, so that Value, read on the next line, is its end
        // value.
        tweener.CompleteInstantly();
        // Passing this as the owner makes the wait fail if the component dies midway, and
        // "spawned" is then not recorded.
        await tweener.RunAsync(new FloatTweenSpec(Value, target, asyncToken.IsCompletionRequested ? 0 : duration, v => Value = v), asyncToken, this);
        // Fails only after the tween has ended, so Value has reached its target but no "spawned"
        // entry follows.
        if (mode == "badmode")
        {
            _ = ScriptValues.ParseModeName<DayOfWeek>("Sepia");
        }

        Calls.Add($"{GameObject.Name}.spawned({Value})");
    }

    public void SetDestroyParameters(IReadOnlyList<string?>? parameters)
    {
        Calls.Add($"{GameObject.Name}.SetDestroyParameters({Describe(parameters)})");
        // Without this call fadeOut stays 0 and the destroy wait brings Value to 0 without a fade.
        fadeOut = parameters is { Count: > 0 } && ScriptValues.TryParseNumber(parameters[0], out float f) ? f : 0;
    }

    public async Task AwaitDestroyAsync(OperationToken asyncToken)
    {
        Calls.Add($"{GameObject.Name}.AwaitDestroyAsync({Token(asyncToken)})");
        tweener.CompleteInstantly();
        await tweener.RunAsync(new FloatTweenSpec(Value, 0, asyncToken.IsCompletionRequested ? 0 : fadeOut, v => Value = v), asyncToken, this);
        Calls.Add($"{GameObject.Name}.destroyed({Value})");
    }

    /// <summary>A parameter list as the tests write it: null, or [a, null, ""].</summary>
    public static string Describe(IReadOnlyList<string?>? parameters) =>
        parameters is null ? "null" : "[" + string.Join(", ", parameters.Select(p => p is null ? "null" : $"\"{p}\"")) + "]";

    protected override void OnCreate() => Calls.Add($"{GameObject.Name}.OnCreate");

    protected override void OnDestroy() => Calls.Add($"{GameObject.Name}.OnDestroy");

    private static string Token(OperationToken token) => token == OperationToken.Empty ? "empty" : "command";
}
