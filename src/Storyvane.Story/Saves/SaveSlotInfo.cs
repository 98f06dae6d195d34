using Storyvane.Story.Player;

namespace Storyvane.Story.Saves;

/// <summary>A slot as the save and load screens show it.</summary>
/// <param name="Slot">The slot's name.</param>
/// <param name="Status">Empty, readable or damaged.</param>
/// <param name="State">The save (its date and line) when readable.</param>
/// <param name="Problem">Why a damaged save can't be read (English, for the log).</param>
public sealed record SaveSlotInfo(string Slot, SaveSlotStatus Status, StoryState? State, string? Problem)
{
    /// <summary>The slot's thumbnail file, when it has one.</summary>
    public string? ThumbnailFile { get; init; }

    public bool CanLoad => Status == SaveSlotStatus.Readable;
}
