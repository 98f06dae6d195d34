namespace Storyvane.Game.Play;

/// <summary>What the play session needs from the running story: the shown line, advancing, skip and saves.</summary>
internal interface IStoryPlayback
{
    /// <summary>Speaker of the shown line; null for narration or when no line is shown.</summary>
    string? Speaker { get; }

    /// <summary>The shown line; empty when none is shown.</summary>
    string Line { get; }

    /// <summary>True while the story waits for the player to advance past <see cref="Line"/>.</summary>
    bool WaitingForAdvance { get; }

    /// <summary>True once the story ran to its end or stopped on an error.</summary>
    bool Finished { get; }

    /// <summary>The error that stopped the story: a Chinese message and the English file:line:column detail.</summary>
    (string Message, string Detail)? Error { get; }

    /// <summary>While true, the running commands are asked to complete and lines pass at once.</summary>
    bool Skipping { get; set; }

    /// <summary>Starts the story (once).</summary>
    void Start();

    /// <summary>Goes past the shown line.</summary>
    void Advance();

    /// <summary>Saves to a slot (0 is the quick slot); returns the Chinese message to show.</summary>
    string Save(int slot);

    /// <summary>Loads a slot (0 is the quick slot); returns the Chinese message to show.</summary>
    string Load(int slot);
}
