namespace Storyvane.Store.State;

/// <summary>Seconds an account played on one day (yyyy-MM-dd in the rules' time zone).</summary>
public sealed record PlayTimeRecord(string Day, double Seconds);
