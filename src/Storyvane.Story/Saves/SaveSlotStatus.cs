namespace Storyvane.Story.Saves;

public enum SaveSlotStatus
{
    /// <summary>No save in the slot.</summary>
    Empty,

    /// <summary>A save this version can load.</summary>
    Readable,

    /// <summary>A file that is not a save this version reads (damaged, cut off, newer): never offered for loading.</summary>
    Damaged,
}
