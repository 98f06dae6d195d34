namespace Storyvane.Store.Settings;

/// <summary>A period of the day in which minors may play, on some days of the week (every day when none are listed).</summary>
/// <remarks>The start is included, the end excluded; an end at or before the start runs past midnight.</remarks>
public sealed record PlayPeriod(IReadOnlyList<DayOfWeek> Days, TimeOnly Start, TimeOnly End)
{
    /// <summary>Whether <paramref name="localTime"/> (in the rules' time zone) lies in the period.</summary>
    public bool Contains(DateTimeOffset localTime)
    {
        var time = TimeOnly.FromDateTime(localTime.DateTime);
        if (Start < End)
        {
            return DayAllowed(localTime.DayOfWeek) && time >= Start && time < End;
        }

        // Past midnight: the part after midnight belongs to the day before.
        return (DayAllowed(localTime.DayOfWeek) && time >= Start)
            || (DayAllowed(localTime.AddDays(-1).DayOfWeek) && time < End);
    }

    private bool DayAllowed(DayOfWeek day) => Days.Count == 0 || Days.Contains(day);
}
