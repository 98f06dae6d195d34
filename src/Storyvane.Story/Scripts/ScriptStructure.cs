/*
 * Works through the parsed statements in three passes: it gathers the labels, checks the targets
 * of jumps, calls and choices against them, then matches blocks with a stack. Labels come first so
 * that a jump may point forward. The fault delegate may throw or return, so the passes are able to
 * go on after a fault.
 */
namespace Storyvane.Story.Scripts;

/// <summary>
/// The checks and links across lines: labels defined once, every jump, call and choice naming a label, and
/// <c>@if</c>/<c>@elif</c>/<c>@else</c>/<c>@endif</c> blocks matched, with each branch linked to the next.
/// </summary>
internal static class ScriptStructure
{
    /// <summary>Links the blocks of <paramref name="statements"/> in place; each fault goes to <paramref name="fault"/>.</summary>
    public static void Link(List<Statement> statements, Action<ScriptException> fault)
    {
        var labels = new Dictionary<string, ScriptPosition>(StringComparer.Ordinal);
        foreach (LabelStatement label in statements.OfType<LabelStatement>())
        {
            // TryAdd keeps the first definition, so every later duplicate is reported against that
            // one.
            if (!labels.TryAdd(label.Name, label.Position))
            {
                fault(new ScriptException(label.Position, $"label '{label.Name}' is already defined at {labels[label.Name]}"));
            }
        }

        foreach (Statement statement in statements)
        {
            (string? target, ScriptPosition at) = statement switch
            {
                JumpStatement j => (j.Label, j.LabelPosition),
                CallStatement c => (c.Label, c.LabelPosition),
                ChoiceStatement c => (c.Label, c.LabelPosition),
                _ => ((string?)null, default(ScriptPosition)),
            };
            // A null target marks a statement that names no label.
            if (target is not null && !labels.ContainsKey(target))
            {
                fault(new ScriptException(at, $"no label '{target}' is defined"));
            }
        }

        // Each open block: the index of its @if and of the branch statements seen so far.
        var open = new Stack<(int If, List<int> Branches, bool HasElse)>();
        for (int index = 0; index < statements.Count; index++)
        {
            switch (statements[index])
            {
                case IfStatement:
                    open.Push((index, [index], false));
                    break;
                // These empty-stack cases must stay above the ones that call Peek or Pop, which
                // throw on an empty stack.
                case ElifStatement or ElseStatement when open.Count == 0:
                case EndIfStatement when open.Count == 0:
                    fault(new ScriptException(statements[index].Position, $"'{Command(statements[index])}' without an '@if' before it"));
                    break;
                case ElifStatement or ElseStatement when open.Peek().HasElse:
                    fault(new ScriptException(statements[index].Position, $"'{Command(statements[index])}' after the block's '@else'"));
                    break;
                case ElifStatement or ElseStatement:
                    {
                        (int first, List<int> branches, _) = open.Pop();
                        branches.Add(index);
                        // The tuple on the stack is a copy, so changing HasElse takes a pop and a
                        // push.
                        open.Push((first, branches, statements[index] is ElseStatement));
                        break;
                    }

                case EndIfStatement:
                    {
                        (_, List<int> branches, _) = open.Pop();
                        for (int b = 0; b < branches.Count; b++)
                        {
                            int next = b + 1 < branches.Count ? branches[b + 1] : index;
                            // Each copy goes back to its old index, so the indexes already stored
                            // stay valid.
                            statements[branches[b]] = statements[branches[b]] switch
                            {
                                IfStatement s => s with { Next = next },
                                ElifStatement s => s with { Next = next, End = index },
                                ElseStatement s => s with { End = index },
                                Statement s => s,
                            };
                        }

                        break;
                    }
            }
        }

        foreach ((int first, _, _) in open)
        {
            fault(new ScriptException(statements[first].Position, "'@if' is never closed with '@endif'"));
        }
    }

    private static string Command(Statement statement) => statement switch
    {
        ElifStatement => "@elif",
        ElseStatement => "@else",
        _ => "@endif",
    };
}
