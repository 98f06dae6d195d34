namespace Storyvane.Story.Player;

/// <summary>One option of the menu shown now: its text and the label the story goes to when it is picked.</summary>
public sealed record ChoiceOption(string Text, string Label);
