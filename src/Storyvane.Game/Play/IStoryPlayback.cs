using Storyvane.Story.Player;
using Storyvane.Story.Reading;
using Storyvane.Story.Saves;

namespace Storyvane.Game.Play;

/// <summary>
/// What the play session needs from the running story: its state for the views and its commands. The story reads
/// no keys; the session's input routing calls the commands.
/// </summary>
internal interface IStoryPlayback
{
    /// <summary>Speaker of the shown line; null for narration or when no line is shown.</summary>
    string? Speaker { get; }

    /// <summary>The shown line; empty when none is shown.</summary>
    string Line { get; }

    /// <summary>How many characters of <see cref="Line"/> are written so far.</summary>
    int WrittenCharacters { get; }

    /// <summary>Where the page of <see cref="Line"/> being shown starts (0 unless the line is paged).</summary>
    int PageStart { get; }

    /// <summary>The text box tells where the shown page ends; writing stops there until the player goes on.</summary>
    void SetPageEnd(int end);

    /// <summary>True while the story waits for the player to advance past <see cref="Line"/>.</summary>
    bool WaitingForAdvance { get; }

    /// <summary>The options of the menu the story shows now, or null when it shows none.</summary>
    IReadOnlyList<ChoiceOption>? Choices { get; }

    /// <summary>Picks option <paramref name="index"/> (0-based) of <see cref="Choices"/>; false when there is no such option.</summary>
    bool Choose(int index);

    /// <summary>True once the story ran to its end or stopped on an error.</summary>
    bool Finished { get; }

    /// <summary>The error that stopped the story: a Chinese message and the English file:line:column detail.</summary>
    (string Message, string Detail)? Error { get; }

    /// <summary>The skip setting: while true the story skips as if the skip key were held.</summary>
    bool SkipMode { get; set; }

    /// <summary>True while the player holds the skip key (set each frame by the input routing).</summary>
    bool SkipHeld { get; set; }

    /// <summary>True while the story skips (the setting or the held key).</summary>
    bool IsSkipping { get; }

    /// <summary>Seconds after which a shown line advances by itself; null: only the player advances.</summary>
    double? AutoAdvanceSeconds { get; set; }

    /// <summary>While it returns true a shown line does not advance by itself (a modal layer is open).</summary>
    Func<bool>? AutoAdvancePaused { get; set; }

    /// <summary>True once <see cref="Start"/> ran.</summary>
    bool Started { get; }

    /// <summary>Raised with a Chinese message when a save or load is done or refused.</summary>
    event Action<string>? Notice;

    /// <summary>The saved games.</summary>
    SaveStore Saves { get; }

    /// <summary>The lines shown so far, oldest first (a copy).</summary>
    IReadOnlyList<BacklogEntry> Backlog { get; }

    /// <summary>The reader's settings the story plays by.</summary>
    ReaderSettings Settings { get; set; }

    /// <summary>Auto mode: written lines go on by themselves after the settings' delay.</summary>
    bool AutoMode { get; set; }

    /// <summary>The script hid the text box (<c>@textbox hide</c>).</summary>
    bool TextBoxHidden { get; }

    /// <summary>Goes back one line; false when there is none to go back to.</summary>
    bool RollBack();

    /// <summary>Saves to <paramref name="slot"/> with its thumbnail (a PNG, or null); false (with a notice) when it can't.</summary>
    bool SaveTo(string slot, byte[]? thumbnail);

    /// <summary>Loads <paramref name="slot"/>; false (with a notice) when it can't. A load before the start starts the story there.</summary>
    bool LoadFrom(string slot);

    /// <summary>Starts the story (once).</summary>
    void Start();

    /// <summary>Shows the next line, when one waits.</summary>
    void Advance();

    /// <summary>The player's "next": writes the rest of the line (or turns its page), else shows the next line.</summary>
    void Continue();

    /// <summary>Saves to the quick slot; false (with a notice) when it can't.</summary>
    bool QuickSave();

    /// <summary>Loads the quick slot; false (with a notice) when it can't.</summary>
    bool QuickLoad();

    /// <summary>Saves to numbered slot <paramref name="slot"/>; false (with a notice) when it can't.</summary>
    bool Save(int slot);

    /// <summary>Loads numbered slot <paramref name="slot"/>; false (with a notice) when it can't.</summary>
    bool Load(int slot);
}
