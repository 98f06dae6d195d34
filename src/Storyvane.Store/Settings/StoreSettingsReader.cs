/*
 * Turns JSON settings text into a checked StoreSettings in two stages. Load reads the file and
 * passes its text to Parse, which can also be called directly; Parse lets the serializer fill the
 * private model classes, and Convert then checks those and builds the store's own types. The
 * models are deliberately lenient, so missing and null members reach Convert, which refuses them
 * or supplies a default. Read failures, syntax errors and bad values surface as
 * StoreSettingsException, and checking stops at the first one. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Storyvane.Engine.Storage;
using Storyvane.Store.Accounts;

namespace Storyvane.Store.Settings;

/// <summary>
/// Reads the store settings file (JSON, comments and trailing commas allowed, unknown members refused).
/// Every error names the file and the place: the line of a syntax error, the member path of a bad value; it says
/// what is wrong and never prints a setting's value. Files larger than <see cref="LimitedFile.SmallFileBytes"/> are
/// refused.
/// </summary>
public static class StoreSettingsReader
{
    /// <summary>
    /// Refusing unmapped members together with case-sensitive names makes a misspelling such as
    /// "TimeZone" an error instead of silently leaving timeZone at its default.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The largest clock offset a settings file or option may give: 100 years, in minutes.</summary>
    public const double MaxClockOffsetMinutes = 100 * 366 * 24 * 60;

    public static StoreSettings Load(string path)
    {
        string text;
        try
        {
            text = LimitedFile.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreSettingsException($"Store settings '{path}' could not be read: {e.Message}", e);
        }

        return Parse(text, path);
    }

    /// <summary>Parses settings text; <paramref name="source"/> names it in errors.</summary>
    public static StoreSettings Parse(string json, string source)
    {
        FileModel model;
        try
        {
            // Only the JSON literal null yields a null model; a zero-length text raises
            // JsonException and is reported by the handler below.
            model = JsonSerializer.Deserialize<FileModel>(json, Options)
                ?? throw new StoreSettingsException($"Store settings '{source}': the file is empty (null).");
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            throw new StoreSettingsException($"Store settings '{source}', line {line}, at '{e.Path}': {WithoutValue(e)}", e);
        }
        catch (InvalidOperationException e)
        {
            // A text whose escapes spell a lone surrogate can't be decoded.
            throw new StoreSettingsException($"Store settings '{source}': a text is not valid Unicode.", e);
        }

        return Convert(model, source);
    }

    private static StoreSettings Convert(FileModel model, string source)
    {
        string Where(string path) => $"Store settings '{source}', {path}";

        TimeSpan utcOffset = ParseOffset(model.timeZone, Where("timeZone"));
        // The pattern fails for a missing, null or empty list alike. UnattendedDriver relies on a
        // first account existing when no account is configured.
        if (model.accounts is not { Count: > 0 })
        {
            throw new StoreSettingsException($"{Where("accounts")}: at least one account is needed.");
        }

        var accounts = new List<StoreAccount>();
        for (int i = 0; i < model.accounts.Count; i++)
        {
            string at = Where($"accounts[{i}]");
            AccountModel a = model.accounts[i] ?? throw new StoreSettingsException($"{at}: an account is needed here, not null.");
            // An explicit JSON null can still reach objectId, so the blank test must come before
            // All, which would throw on null.
            if (string.IsNullOrWhiteSpace(a.objectId) || !a.objectId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            {
                throw new StoreSettingsException($"{at}.objectId: must be ASCII letters, digits, '-' or '_'.");
            }

            // Ids are compared exactly, so "a1" and "A1" count as two accounts.
            if (accounts.Any(existing => existing.ObjectId == a.objectId))
            {
                throw new StoreSettingsException($"{at}.objectId: is used by an earlier account.");
            }

            StoreAccountKind kind = ParseKind(a.kind, $"{at}.kind", allowUnverified: true);
            // Parsed even when the account is not unverified, so a bad verifiesAs is refused
            // wherever it appears.
            StoreAccountKind verifiesAs = a.verifiesAs is null ? StoreAccountKind.Adult : ParseKind(a.verifiesAs, $"{at}.verifiesAs", allowUnverified: false);
            // A blank nickname falls back to the object id. verifiesAs counts only for unverified
            // accounts: kind "minor" with verifiesAs "adult" stays Minor in both places, while
            // "unverified" without verifiesAs verifies as Adult.
            accounts.Add(new StoreAccount(a.objectId, string.IsNullOrWhiteSpace(a.nickname) ? a.objectId : a.nickname, kind, kind == StoreAccountKind.Unverified ? verifiesAs : kind));
        }

        MinorsModel minors = model.minors ?? throw new StoreSettingsException($"{Where("minors")}: the minors' rules are missing.");
        var periods = new List<PlayPeriod>();
        // A missing period list is accepted and gives rules with no periods; a null entry inside
        // the list is refused.
        for (int i = 0; i < (minors.periods?.Count ?? 0); i++)
        {
            string at = Where($"minors.periods[{i}]");
            PeriodModel p = minors.periods![i] ?? throw new StoreSettingsException($"{at}: a period is needed here, not null.");
            var days = new List<DayOfWeek>();
            foreach (string? day in p.days ?? [])
            {
                // The name check comes first because Enum.TryParse alone would also accept numbers
                // such as "1" and combinations such as "Monday, Tuesday".
                if (day is null || !Enum.GetNames<DayOfWeek>().Contains(day, StringComparer.OrdinalIgnoreCase) || !Enum.TryParse(day, ignoreCase: true, out DayOfWeek parsed))
                {
                    throw new StoreSettingsException($"{at}.days: an entry is not a day of the week (Monday ... Sunday).");
                }

                days.Add(parsed);
            }

            periods.Add(new PlayPeriod(days, ParseTime(p.start, $"{at}.start"), ParseTime(p.end, $"{at}.end")));
        }

        // Both ends are allowed. An omitted value arrives as -1 from the model and is refused
        // here, so the limit must be written out.
        if (minors.playTimeMinutes is not (>= 0 and <= 24 * 60))
        {
            throw new StoreSettingsException($"{Where("minors.playTimeMinutes")}: must be 0 to 1440.");
        }

        UnattendedModel u = model.unattended ?? new UnattendedModel();
        // Zero has to be refused here because EngineStoreClock throws on a speed that is not
        // positive.
        if (u.clockSpeed is not (> 0 and <= 100_000))
        {
            throw new StoreSettingsException($"{Where("unattended.clockSpeed")}: must be above 0 and at most 100000.");
        }

        if (u.actionDelaySeconds is not (>= 0 and <= 3600))
        {
            throw new StoreSettingsException($"{Where("unattended.actionDelaySeconds")}: must be 0 to 3600.");
        }

        // The limit is 52,704,000 minutes, far inside what TimeSpan.FromMinutes can hold, so the
        // conversion below can't overflow.
        if (u.clockOffsetMinutes is not (>= -MaxClockOffsetMinutes and <= MaxClockOffsetMinutes))
        {
            throw new StoreSettingsException($"{Where("unattended.clockOffsetMinutes")}: must be within {MaxClockOffsetMinutes} minutes (100 years) either way.");
        }

        DateTimeOffset? clockStart = null;
        if (u.clockStart is not null)
        {
            // A text without a UTC offset is read in the machine's local time zone, so the same
            // file can mean different instants on different machines.
            if (!DateTimeOffset.TryParse(u.clockStart, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTimeOffset parsedStart))
            {
                throw new StoreSettingsException($"{Where("unattended.clockStart")}: is not a date and time such as 2025-01-03T20:00:00+08:00.");
            }

            // With the offset limit of 100 years either way, start plus offset stays roughly
            // between the years 1800 and 9100, within DateTimeOffset's range.
            if (parsedStart.Year is < 1900 or > 9000)
            {
                throw new StoreSettingsException($"{Where("unattended.clockStart")}: must lie between the years 1900 and 9000.");
            }

            clockStart = parsedStart;
        }

        // UnattendedDriver uses the account it looks up without a null check, so an unknown id
        // must fail here. The check runs even when unattended mode is disabled.
        if (u.account is not null && accounts.All(a => a.ObjectId != u.account))
        {
            throw new StoreSettingsException($"{Where("unattended.account")}: no account has this object id.");
        }

        var unattended = new UnattendedOptions
        {
            Enabled = u.enabled,
            Account = u.account,
            CancelLogin = u.cancelLogin,
            CompleteRealName = u.completeRealName,
            ClockStart = clockStart,
            ClockOffset = TimeSpan.FromMinutes(u.clockOffsetMinutes),
            ClockSpeed = u.clockSpeed,
            ActionDelaySeconds = u.actionDelaySeconds,
        };
        return new StoreSettings(accounts, new AntiAddictionRules(utcOffset, periods, TimeSpan.FromMinutes(minors.playTimeMinutes)), unattended);
    }

    /// <summary>The serializer's message up to where it would quote the file's text.</summary>
    private static string WithoutValue(JsonException e)
    {
        string message = e.Message;
        // Serializer messages usually end in " Path: ... | LineNumber: ...". Parse prints the
        // place itself, so that tail is cut; a message without the marker is returned whole.
        int path = message.IndexOf(" Path:", StringComparison.Ordinal);
        return path > 0 ? message[..path] : message;
    }

    /// <summary>
    /// Matching is exact, so "Adult" is refused, as are null and, where allowUnverified is false,
    /// "unverified".
    /// </summary>
    private static StoreAccountKind ParseKind(string? text, string where, bool allowUnverified) => text switch
    {
        "adult" => StoreAccountKind.Adult,
        "minor" => StoreAccountKind.Minor,
        "unverified" when allowUnverified => StoreAccountKind.Unverified,
        _ => throw new StoreSettingsException($"{where}: must be {(allowUnverified ? "adult, minor or unverified" : "adult or minor")}."),
    };

    /// <summary>
    /// Two-digit hours are required: "08:00" passes, while "8:00", "24:00" and a missing time are
    /// refused.
    /// </summary>
    private static TimeOnly ParseTime(string? text, string where) =>
        TimeOnly.TryParseExact(text, "HH:mm", CultureInfo.InvariantCulture, DateTimeStyles.None, out TimeOnly time)
            ? time
            : throw new StoreSettingsException($"{where}: is not a time of day such as 20:00.");

    private static TimeSpan ParseOffset(string? text, string where)
    {
        // Only a missing or null offset means +08:00; a blank text goes on to the parser and is
        // refused.
        if (text is null)
        {
            return TimeSpan.FromHours(8);
        }

        // The custom format has no place for a sign, so it is noted and stripped first: "-05:30"
        // is parsed as 05:30 and then negated. No sign means positive.
        bool negative = text.StartsWith('-');
        return TimeSpan.TryParseExact(text.TrimStart('+', '-'), @"hh\:mm", CultureInfo.InvariantCulture, out TimeSpan offset)
            ? (negative ? -offset : offset)
            : throw new StoreSettingsException($"{where}: is not a UTC offset such as +08:00.");
    }

#pragma warning disable IDE1006, SA1300 // Member names follow the file's JSON names.
    private sealed class FileModel
    {
        public string? timeZone { get; set; }

        public List<AccountModel?>? accounts { get; set; }

        public MinorsModel? minors { get; set; }

        public UnattendedModel? unattended { get; set; }
    }

    private sealed class AccountModel
    {
        public string objectId { get; set; } = string.Empty;

        public string? nickname { get; set; }

        public string? kind { get; set; }

        public string? verifiesAs { get; set; }
    }

    private sealed class MinorsModel
    {
        public List<PeriodModel?>? periods { get; set; }

        /// <summary>
        /// The default lies outside the accepted range, which lets Convert tell an omitted limit
        /// from a written 0.
        /// </summary>
        public double playTimeMinutes { get; set; } = -1;
    }

    private sealed class PeriodModel
    {
        public List<string?>? days { get; set; }

        public string? start { get; set; }

        public string? end { get; set; }
    }

    /// <summary>
    /// Convert copies every member into UnattendedOptions, so the initializers here, not the ones
    /// there, decide what an omitted member means.
    /// </summary>
    private sealed class UnattendedModel
    {
        public bool enabled { get; set; }

        public string? account { get; set; }

        public bool cancelLogin { get; set; }

        public bool completeRealName { get; set; } = true;

        public string? clockStart { get; set; }

        public double clockOffsetMinutes { get; set; }

        public double clockSpeed { get; set; } = 1;

        public double actionDelaySeconds { get; set; } = 1;
    }
#pragma warning restore IDE1006, SA1300
}
