using System.Globalization;
using Storyvane.Engine.Input;
using Storyvane.Game.Shell;
using Storyvane.Store.Settings;

namespace Storyvane.Game.Commands;

/// <summary>The options of the 'play' command.</summary>
/// <remarks>
/// A run is unattended when it auto-advances, stops after a simulated time or has no window: it then runs on a
/// manual clock of fixed 1/60 s frames, keeps its preferences and saves in memory-backed or given folders, and
/// every timed option counts simulated seconds.
/// </remarks>
internal sealed record PlayOptions
{
    public const string Usage = """
        Usage: storyvane [play] [options]
          --windowed                 start in a window whatever the stored choice (F11 still switches)
          --title                    show the title menu in an unattended run too (it waits for a key: --press)
          --hidden                   open the window hidden (screenshots still work)
          --headless                 no window at all; the story runs on the engine alone
          --auto-advance <seconds>   advance each line (and confirm each dialog) after this long
          --max-time <seconds>       stop after this much simulated time
          --log-file <path>          also write the log to this file
          --screenshot-at <t1,t2..>  simulated times at which to save a screenshot
          --screenshot-dir <dir>     folder of the screenshots (default: screenshots)
          --press <t:Key,...>        press keys at simulated times, e.g. 20:F5,30:F9
          --story <file>             the story to play (default: content/story/demo.story)
          --choose <n1,n2..>         the option an unattended run picks at each menu, 1-based (then option 1)
          --watch                    re-read the story and the templates when they change on disk
          --inspector                let F12 show the live effect inspector (always allowed in a development build)
          --no-warm-up               start the story without first warming its shaders and textures
          --content <dir>            the content folder (default: the one beside the game)
          --data <dir>               the folder of preferences and saves (default: the per-user folder)
          --store-...                options of the start-up shell's local store (see the README)
        """;

    public bool Windowed { get; init; }

    public bool Hidden { get; init; }

    public bool Headless { get; init; }

    /// <summary>Re-read the story and the effect templates when their files change (hot reload).</summary>
    public bool Watch { get; init; }

    /// <summary>
    /// Start the story at the gate's go without warming it first (its shader variants and textures then load on
    /// first use, as stalls of their first frames).
    /// </summary>
    public bool NoWarmUp { get; init; }

    /// <summary>Let F12 show the live inspector in a release build too.</summary>
    public bool Inspector { get; init; }

    /// <summary>Seconds after which a shown line advances by itself; null when the player advances.</summary>
    public double? AutoAdvance { get; init; }

    /// <summary>Simulated seconds after which the run stops; null for no limit.</summary>
    public double? MaxTime { get; init; }

    public string? LogFile { get; init; }

    /// <summary>Simulated times of the screenshots, ascending.</summary>
    public IReadOnlyList<double> ScreenshotTimes { get; init; } = [];

    public string ScreenshotDirectory { get; init; } = "screenshots";

    /// <summary>Keys pressed at simulated times, in time order.</summary>
    public IReadOnlyList<ScheduledKeyPress> KeyPresses { get; init; } = [];

    public string? StoryFile { get; init; }

    /// <summary>The 1-based option an unattended run picks at each menu, in order; option 1 after the last.</summary>
    public IReadOnlyList<int> Choices { get; init; } = [];

    public string? ContentRoot { get; init; }

    public string? DataDirectory { get; init; }

    /// <summary>The start-up shell's options (<c>--store-*</c>); the composition adds the data folder and the unattended flag.</summary>
    public StartupOptions Store { get; init; } = new();

    public bool ShowHelp { get; init; }

    /// <summary>Show the title menu before the story: always when a player plays, in an unattended run with <c>--title</c>.</summary>
    public bool ShowTitle { get; init; }

    /// <summary>True when nobody plays: the run uses a manual clock and ends by itself.</summary>
    public bool Unattended => Headless || AutoAdvance is not null || MaxTime is not null;

    /// <summary>Reads the options; a bad option throws <see cref="OptionException"/> naming it.</summary>
    public static PlayOptions Parse(IReadOnlyList<string> args)
    {
        var options = new PlayOptions();
        var reader = new OptionReader(args);
        while (reader.Next())
        {
            string name = reader.Current;
            options = name switch
            {
                "--windowed" => options with { Windowed = true },
                "--hidden" => options with { Hidden = true },
                "--headless" => options with { Headless = true },
                "--watch" => options with { Watch = true },
                "--inspector" => options with { Inspector = true },
                "--no-warm-up" => options with { NoWarmUp = true },
                "--title" => options with { ShowTitle = true },
                "--help" or "-h" => options with { ShowHelp = true },
                "--auto-advance" => options with { AutoAdvance = reader.Seconds(allowZero: true) },
                "--max-time" => options with { MaxTime = reader.Seconds(allowZero: false) },
                "--log-file" => options with { LogFile = reader.Value() },
                "--screenshot-at" => options with { ScreenshotTimes = reader.Times() },
                "--screenshot-dir" => options with { ScreenshotDirectory = reader.Value() },
                "--press" => options with { KeyPresses = Presses(name, reader.Value()) },
                "--story" => options with { StoryFile = reader.Value() },
                "--choose" => options with { Choices = ChoiceNumbers(name, reader.Value()) },
                "--content" => options with { ContentRoot = reader.Value() },
                "--data" => options with { DataDirectory = reader.Value() },
                "--store-unattended" => options with { Store = options.Store with { Unattended = true } },
                "--store-account" => options with { Store = options.Store with { Account = reader.Value() } },
                "--store-cancel-login" => options with { Store = options.Store with { CancelLogin = true } },
                "--store-cancel-real-name" => options with { Store = options.Store with { CancelRealName = true } },
                "--store-clock-start" => options with { Store = options.Store with { ClockStart = Time(name, reader.Value()) } },
                "--store-clock-offset" => options with { Store = options.Store with { ClockOffsetMinutes = Number(name, reader.Value(), positive: false) } },
                "--store-clock-speed" => options with { Store = options.Store with { ClockSpeed = Number(name, reader.Value(), positive: true) } },
                _ => throw reader.Unknown(),
            };
        }

        if (!options.Unattended)
        {
            options = options with { ShowTitle = true };
        }

        if (options.Headless && options.Hidden)
        {
            throw new OptionException("--headless and --hidden exclude each other");
        }

        if (options.ScreenshotTimes.Count > 0 && options.Headless)
        {
            throw new OptionException("--screenshot-at needs a window; drop --headless (use --hidden instead)");
        }

        if (options.Headless && options.AutoAdvance is null && options.MaxTime is null)
        {
            throw new OptionException("--headless needs --auto-advance or --max-time, or it would never end");
        }

        return options;
    }

    private static double Number(string name, string text, bool positive)
    {
        double limit = positive ? 100_000 : StoreSettingsReader.MaxClockOffsetMinutes;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) && double.IsFinite(value)
            && (positive ? value > 0 : value >= -limit) && value <= limit
                ? value
                : throw new OptionException($"option '{name}': '{text}' is not {(positive ? $"a number above 0 and at most {limit}" : $"a number of minutes within {limit} either way")}");
    }

    private static DateTimeOffset Time(string name, string text) =>
        DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTimeOffset value)
            && value.Year is >= 1900 and <= 9000
            ? value
            : throw new OptionException($"option '{name}': '{text}' is not a date and time (years 1900 to 9000) such as 2025-01-03T20:00:00+08:00");

    /// <summary>Comma-separated option numbers, each 1 or more.</summary>
    internal static List<int> ChoiceNumbers(string name, string text)
    {
        var numbers = new List<int>();
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1)
            {
                throw new OptionException($"option '{name}': '{part}' is not an option number (1 or more)");
            }

            numbers.Add(number);
        }

        return numbers;
    }

    private static List<ScheduledKeyPress> Presses(string name, string text)
    {
        var presses = new List<ScheduledKeyPress>();
        foreach (string part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            int colon = part.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0)
            {
                throw new OptionException($"option '{name}': '{part}' is not <seconds>:<key>");
            }

            double time = OptionReader.Seconds(name, part[..colon], allowZero: true);
            string keyName = part[(colon + 1)..].Trim();
            if (!Enum.TryParse(keyName, ignoreCase: true, out Key key) || key == Key.None || !Enum.IsDefined(key))
            {
                throw new OptionException($"option '{name}': '{keyName}' is not a key name (e.g. F5, Enter, Space, Y)");
            }

            presses.Add(new ScheduledKeyPress(time, key));
        }

        presses.Sort((a, b) => a.Time.CompareTo(b.Time));
        return presses;
    }
}
