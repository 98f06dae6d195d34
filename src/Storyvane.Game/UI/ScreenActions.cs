namespace Storyvane.Game.UI;

/// <summary>The commands the reader's screens call: they act on the story only through these.</summary>
/// <param name="Save">Saves to a slot with a thumbnail (PNG bytes, or null).</param>
/// <param name="Load">Loads a slot; false when it was refused.</param>
/// <param name="Notice">Shows a short message.</param>
/// <param name="StoryPlaying">True while a story plays (a load would lose its progress).</param>
internal sealed record ScreenActions(Action<string, byte[]?> Save, Func<string, bool> Load, Action<string> Notice, Func<bool> StoryPlaying);
