namespace Storyvane.Game.Play;

/// <summary>One section of a play's frame times (milliseconds; play seconds for its span) and the effects drawn in it.</summary>
internal sealed record SectionSummary(string Label, double From, double To, int Frames, double WorkMedian, double Work99, double WorkLongest, int IntervalsOver, string Effects);
