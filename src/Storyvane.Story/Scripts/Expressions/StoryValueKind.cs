namespace Storyvane.Story.Scripts.Expressions;

/// <summary>The three kinds of story variables.</summary>
public enum StoryValueKind
{
    Number,
    Text,
    Flag,
}
