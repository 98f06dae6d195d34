using Storyvane.Story.Scripts;
using Storyvane.Story.Scripts.Expressions;

namespace Storyvane.Story.Player;

/// <summary>
/// Runs the statements that only move the story: labels, jumps, calls and returns, assignments and the branches of
/// <c>@if</c> blocks. Each runs at once and gives the index of the statement to run next.
/// </summary>
internal static class StoryFlow
{
    /// <summary>More of these in a row than this, with nothing shown in between, is a story that loops forever.</summary>
    public const int MaxStepsWithoutWaiting = 100_000;

    /// <summary>Open calls deeper than this are a call that never returns (a loop of calls).</summary>
    public const int MaxCallDepth = 1000;

    public static bool IsFlow(Statement statement) => statement is LabelStatement or JumpStatement or CallStatement
        or ReturnStatement or SetStatement or IfStatement or ElifStatement or ElseStatement or EndIfStatement;

    /// <summary>Runs the flow statement at <paramref name="index"/> and returns the next index.</summary>
    /// <exception cref="ScriptException">A value can't be computed, a condition is not a flag, or a return has no call.</exception>
    public static int Step(StoryScript script, int index, Dictionary<string, StoryValue> variables, List<int> callStack)
    {
        Statement statement = script.Statements[index];
        switch (statement)
        {
            case JumpStatement jump:
                return LabelIndex(script, jump.Label, jump.LabelPosition);
            case CallStatement call:
                if (callStack.Count >= MaxCallDepth)
                {
                    throw new ScriptException(call.Position, $"more than {MaxCallDepth} calls are open: a '@call' that never meets its '@return'");
                }

                int target = LabelIndex(script, call.Label, call.LabelPosition);
                callStack.Add(index + 1);
                return target;
            case ReturnStatement back:
                if (callStack.Count == 0)
                {
                    throw new ScriptException(back.Position, "'@return' without a '@call' to return to");
                }

                int returnTo = callStack[^1];
                callStack.RemoveAt(callStack.Count - 1);
                return returnTo;
            case SetStatement set:
                variables[set.Name] = Evaluate(set.Position, set.Value, variables);
                return index + 1;
            case IfStatement branch:
                return Condition(script, branch.Position, branch.Condition, variables) ? index + 1 : NextBranch(script, branch.Next, variables);
            case ElifStatement elif:
                return elif.End + 1;
            case ElseStatement otherwise:
                return otherwise.End + 1;
            default:
                return index + 1;
        }
    }

    /// <summary>Computes a condition, which must give a flag.</summary>
    public static bool Condition(StoryScript script, ScriptPosition statement, Expression condition, IReadOnlyDictionary<string, StoryValue> variables)
    {
        StoryValue value = Evaluate(statement, condition, variables);
        return value.Kind == StoryValueKind.Flag
            ? value.Flag
            : throw new ScriptException(new ScriptPosition(script.File, statement.Line, condition.Column),
                $"the condition gives {StoryValue.KindName(value.Kind)} ({value}), not a flag; compare it, for example 'x > 0' or 'name == \"\"'");
    }

    public static int LabelIndex(StoryScript script, string label, ScriptPosition at) =>
        script.Labels.TryGetValue(label, out int index) ? index : throw new ScriptException(at, $"no label '{label}' is defined");

    private static StoryValue Evaluate(ScriptPosition statement, Expression expression, IReadOnlyDictionary<string, StoryValue> variables)
    {
        try
        {
            return expression.Evaluate(variables);
        }
        catch (ExpressionException e)
        {
            throw new ScriptException(statement with { Column = e.Column }, e.Message);
        }
    }

    /// <summary>From a false branch: tries each following <c>@elif</c>, enters an <c>@else</c>, or leaves at <c>@endif</c>.</summary>
    private static int NextBranch(StoryScript script, int target, IReadOnlyDictionary<string, StoryValue> variables)
    {
        while (script.Statements[target] is ElifStatement elif)
        {
            if (Condition(script, elif.Position, elif.Condition, variables))
            {
                return target + 1;
            }

            target = elif.Next;
        }

        return target + 1;
    }
}
