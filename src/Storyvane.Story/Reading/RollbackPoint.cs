using Storyvane.Story.Player;
using Storyvane.Story.Scripts;

namespace Storyvane.Story.Reading;

/// <summary>The story as it stood when a line was shown: what a save made there holds, and the backlog's length before the line.</summary>
public sealed record RollbackPoint(StoryScript Script, StoryState State, int BacklogCount);
