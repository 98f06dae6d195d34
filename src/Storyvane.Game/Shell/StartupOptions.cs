using System.Globalization;
using Storyvane.Store.Settings;

namespace Storyvane.Game.Shell;

/// <summary>
/// The start-up shell's command-line options, read from the game's arguments; options of other parts are skipped.
/// </summary>
/// <remarks>
/// <c>--store-unattended</c> (also implied by <c>--auto-advance</c>) makes the store's screens answer themselves;
/// <c>--store-account &lt;id&gt;</c> chooses the account, <c>--store-cancel-login</c> cancels the login,
/// <c>--store-cancel-real-name</c> cancels the real-name screen; <c>--store-clock-start &lt;time&gt;</c>,
/// <c>--store-clock-offset &lt;minutes&gt;</c> and <c>--store-clock-speed &lt;factor&gt;</c> set the store clock;
/// <c>--data &lt;dir&gt;</c> moves the login state into that folder.
/// </remarks>
public sealed record StartupOptions
{
    public bool Unattended { get; init; }

    public string? Account { get; init; }

    public bool CancelLogin { get; init; }

    public bool CancelRealName { get; init; }

    public DateTimeOffset? ClockStart { get; init; }

    public double? ClockOffsetMinutes { get; init; }

    public double? ClockSpeed { get; init; }

    public string? DataDirectory { get; init; }

    /// <summary>Reads the shell's options; a bad value throws an <see cref="ArgumentException"/> naming the option.</summary>
    public static StartupOptions Parse(IReadOnlyList<string> args)
    {
        var options = new StartupOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            options = name switch
            {
                "--store-unattended" or "--auto-advance" => options with { Unattended = true },
                "--store-account" => options with { Account = Value(args, ref i) },
                "--store-cancel-login" => options with { CancelLogin = true },
                "--store-cancel-real-name" => options with { CancelRealName = true },
                "--store-clock-start" => options with { ClockStart = Time(name, Value(args, ref i)) },
                "--store-clock-offset" => options with { ClockOffsetMinutes = Number(name, Value(args, ref i), positive: false) },
                "--store-clock-speed" => options with { ClockSpeed = Number(name, Value(args, ref i), positive: true) },
                "--data" => options with { DataDirectory = Value(args, ref i) },
                _ => options,
            };
        }

        return options;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"option '{args[i]}' needs a value", nameof(args));
        }

        return args[++i];
    }

    private static double Number(string name, string text, bool positive)
    {
        double limit = positive ? 100_000 : StoreSettingsReader.MaxClockOffsetMinutes;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value)
            && (positive ? value > 0 : value >= -limit) && value <= limit
                ? value
                : throw new ArgumentException($"option '{name}': '{text}' is not {(positive ? $"a number above 0 and at most {limit}" : $"a number of minutes within {limit} either way")}", nameof(name));
    }

    private static DateTimeOffset Time(string name, string text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTimeOffset value)
            && value.Year is >= 1900 and <= 9000
            ? value
            : throw new ArgumentException($"option '{name}': '{text}' is not a date and time (years 1900 to 9000) such as 2025-01-03T20:00:00+08:00", nameof(name));
}
