namespace Storyvane.Store.Settings;

/// <summary>The minors' rules: the periods in which they may play and their daily play time, in one time zone.</summary>
public sealed record AntiAddictionRules(TimeSpan UtcOffset, IReadOnlyList<PlayPeriod> MinorPeriods, TimeSpan MinorDailyPlayTime)
{
    /// <summary>The rules' local time of <paramref name="instant"/>.</summary>
    public DateTimeOffset ToLocal(DateTimeOffset instant) => instant.ToOffset(UtcOffset);

    /// <summary>Whether a minor may play at <paramref name="instant"/>.</summary>
    public bool MinorMayPlayAt(DateTimeOffset instant)
    {
        DateTimeOffset local = ToLocal(instant);
        for (int i = 0; i < MinorPeriods.Count; i++)
        {
            if (MinorPeriods[i].Contains(local))
            {
                return true;
            }
        }

        return false;
    }
}
