using Storyvane.Story.Scripts.Expressions;

namespace Storyvane.Story.Player;

/// <summary>
/// What a saved game holds: the story file, the statement to resume at, the background, the sprites and every
/// spawned effect, in the order they were shown and spawned, and the story's variables and open calls.
/// </summary>
/// <param name="ScriptFile">The story file, relative to the content folder.</param>
/// <param name="Position">Index of the statement to resume at (the dialogue or menu being shown, or the statement after a running command).</param>
/// <param name="Background">The background image, or null.</param>
/// <param name="Sprites">The shown sprites.</param>
/// <param name="Effects">The spawned effects.</param>
/// <param name="Variables">The story's variables by name; null reads as none.</param>
/// <param name="CallStack">The statement indexes each open <c>@call</c> returns to, oldest first; null reads as none.</param>
public sealed record StoryState(
    string ScriptFile,
    int Position,
    string? Background,
    IReadOnlyList<SpriteState> Sprites,
    IReadOnlyList<EffectState> Effects,
    IReadOnlyDictionary<string, StoryValue>? Variables = null,
    IReadOnlyList<int>? CallStack = null)
{
    /// <summary>The line shown when the state was taken (the save screens show it), or null.</summary>
    public DialogueLine? Line { get; init; }

    /// <summary>The script had hidden the text box (<c>@textbox hide</c>).</summary>
    public bool TextBoxHidden { get; init; }

    /// <summary>When the save was written (read from a save), or null.</summary>
    public DateTimeOffset? SavedAt { get; init; }
}
