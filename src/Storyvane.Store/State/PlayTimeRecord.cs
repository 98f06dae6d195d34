namespace Storyvane.Store.State;

/// <summary>Seconds an account played on one day (yyyy-MM-dd in the rules' time zone).</summary>
/// <remarks>The seconds grow in place while the day's play goes on (every frame of a minor's play).</remarks>
public sealed record PlayTimeRecord(string Day, double Seconds)
{
    public double Seconds { get; set; } = Seconds;
}
