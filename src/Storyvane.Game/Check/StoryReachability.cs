using Storyvane.Story.Scripts;

namespace Storyvane.Game.Check;

/// <summary>Which statements the story can reach from its first line, following every branch, jump, call and option.</summary>
internal static class StoryReachability
{
    public static bool[] Reachable(StoryScript script)
    {
        IReadOnlyList<Statement> statements = script.Statements;
        var reached = new bool[statements.Count];
        var pending = new Stack<int>();
        pending.Push(0);
        while (pending.Count > 0)
        {
            int index = pending.Pop();
            if (index < 0 || index >= statements.Count || reached[index])
            {
                continue;
            }

            reached[index] = true;
            foreach (int next in Successors(script, index))
            {
                pending.Push(next);
            }
        }

        return reached;
    }

    private static IEnumerable<int> Successors(StoryScript script, int index)
    {
        // A label that is not defined is reported by the parser; going on past it spares a cascade of warnings.
        int Label(string name) => script.Labels.TryGetValue(name, out int at) ? at : index + 1;
        switch (script.Statements[index])
        {
            case JumpStatement jump:
                return [Label(jump.Label)];
            case CallStatement call:
                return [Label(call.Label), index + 1];
            case ReturnStatement:
                return [];
            case ChoiceStatement choice:
                // Every option of the menu is offered; a menu whose options are all hidden is passed over.
                return [Label(choice.Label), index + 1];
            case IfStatement branch:
                return [index + 1, branch.Next];
            case ElifStatement elif:
                return [index + 1, elif.Next, elif.End];
            case ElseStatement otherwise:
                return [index + 1, otherwise.End];
            default:
                return [index + 1];
        }
    }
}
