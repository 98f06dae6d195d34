/*
 * Exercises StoreSettingsReader on the settings file in the content folder and on small JSON texts
 * with one thing wrong in them. Load takes a path, while Parse takes the text plus a source name
 * that it puts into its errors. Failures must surface as StoreSettingsException, whose message
 * names the source and the setting but leaves out the offending value. PlayPeriod, the type behind
 * the minors' periods, is tested on its own with fixed local times.
 */
using Storyvane.Store.Accounts;
using Storyvane.Store.Settings;

namespace Storyvane.Tests.Store;

public sealed class StoreSettingsReaderTests
{
    [Fact]
    public void The_shipped_settings_read_with_three_kinds_of_account()
    {
        StoreSettings settings = StoreSettingsReader.Load(Path.Combine(ContentRoot(), "store", "store-settings.json"));

        // Compares the order as well as the kinds, so reordering the accounts in the settings file
        // breaks this test.
        Assert.Equal([StoreAccountKind.Adult, StoreAccountKind.Minor, StoreAccountKind.Unverified], settings.Accounts.Select(a => a.Kind));
        Assert.Equal(TimeSpan.FromHours(8), settings.Rules.UtcOffset);
        Assert.NotEmpty(settings.Rules.MinorPeriods);
    }

    [Theory]
    [InlineData("{ \"accounts\": [ ", "line 1")]
    [InlineData("{\n \"accounts\": [ { \"objectId\": \"a\", \"kind\": \"child\" } ], \"minors\": { \"playTimeMinutes\": 5 } }", "accounts[0].kind")]
    [InlineData("{ \"accounts\": [ { \"objectId\": \"a b\", \"kind\": \"adult\" } ], \"minors\": { \"playTimeMinutes\": 5 } }", "accounts[0].objectId")]
    [InlineData("{ \"accounts\": [ { \"objectId\": \"a\", \"kind\": \"adult\" } ], \"minors\": { \"playTimeMinutes\": 5, \"periods\": [ { \"start\": \"8pm\", \"end\": \"21:00\" } ] } }", "minors.periods[0].start")]
    [InlineData("{ \"accounts\": [ { \"objectId\": \"a\", \"kind\": \"adult\" } ], \"minors\": { } }", "minors.playTimeMinutes")]
    [InlineData("{ \"accounts\": [ { \"objectId\": \"a\", \"kind\": \"adult\" } ], \"minors\": { \"playTimeMinutes\": 5 }, \"unattended\": { \"account\": \"zz\" } }", "unattended.account")]
    [InlineData("{ \"acounts\": [] }", "acounts")]
    [InlineData("{ \"accounts\": [ null ], \"minors\": { \"playTimeMinutes\": 5 } }", "accounts[0]")]
    [InlineData("{ \"accounts\": [ { \"objectId\": \"a\", \"kind\": \"adult\" } ], \"minors\": { \"playTimeMinutes\": 5, \"periods\": [ null ] } }", "minors.periods[0]")]
    [InlineData("{ \"accounts\": [ { \"objectId\": \"a\", \"kind\": \"adult\" } ], \"minors\": { \"playTimeMinutes\": 5, \"periods\": [ { \"days\": [ null ], \"start\": \"20:00\", \"end\": \"21:00\" } ] } }", "minors.periods[0].days")]
    [InlineData("{ \"accounts\": [ { \"objectId\": \"a\", \"kind\": \"adult\" } ], \"minors\": { \"playTimeMinutes\": 5, \"periods\": [ { \"days\": [ \"127\" ], \"start\": \"20:00\", \"end\": \"21:00\" } ] } }", "minors.periods[0].days")]
    [InlineData("{ \"accounts\": [ { \"objectId\": \"a\", \"kind\": \"adult\" } ], \"minors\": { \"playTimeMinutes\": 5 }, \"unattended\": { \"clockOffsetMinutes\": 1e300 } }", "unattended.clockOffsetMinutes")]
    [InlineData("{ \"accounts\": [ { \"objectId\": \"a\", \"kind\": \"adult\" } ], \"minors\": { \"playTimeMinutes\": 5 }, \"unattended\": { \"clockStart\": \"9999-12-31T23:59:59+00:00\" } }", "unattended.clockStart")]
    [InlineData("{ \"accounts\": [ { \"objectId\": \"a\", \"kind\": \"adult\", \"nickname\": \"\\uDC00\" } ], \"minors\": { \"playTimeMinutes\": 5 } }", "accounts[0].nickname")]
    [InlineData("{ \"accounts\": [ { \"objectId\": \"a\", \"kind\": \"adult\" } ], \"minors\": { \"playTimeMinutes\": 1e400 } }", "minors.playTimeMinutes")]
    public void Bad_settings_fail_with_an_error_naming_the_source_and_the_place(string json, string place)
    {
        // "my-settings.json" is a label for the message; the settings come from the json argument.
        StoreSettingsException error = Assert.Throws<StoreSettingsException>(() => StoreSettingsReader.Parse(json, "my-settings.json"));

        Assert.Contains("my-settings.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(place, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The marker S3CRET sits in a different setting in each row: objectId, kind, timeZone,
    /// unattended.account and unattended.clockStart. In the first row the space is what spoils the
    /// id, since the last row of this theory shows nothing wrong with "a".
    /// </summary>
    [Theory]
    [InlineData("{ \"accounts\": [ { \"objectId\": \"S3CRET value\", \"kind\": \"adult\" } ], \"minors\": { \"playTimeMinutes\": 5 } }")]
    [InlineData("{ \"accounts\": [ { \"objectId\": \"a\", \"kind\": \"S3CRET\" } ], \"minors\": { \"playTimeMinutes\": 5 } }")]
    [InlineData("{ \"timeZone\": \"S3CRET\", \"accounts\": [ { \"objectId\": \"a\", \"kind\": \"adult\" } ], \"minors\": { \"playTimeMinutes\": 5 } }")]
    [InlineData("{ \"accounts\": [ { \"objectId\": \"a\", \"kind\": \"adult\" } ], \"minors\": { \"playTimeMinutes\": 5 }, \"unattended\": { \"account\": \"S3CRET\" } }")]
    [InlineData("{ \"accounts\": [ { \"objectId\": \"a\", \"kind\": \"adult\" } ], \"minors\": { \"playTimeMinutes\": 5 }, \"unattended\": { \"clockStart\": \"S3CRET\" } }")]
    public void Errors_name_the_setting_and_never_print_its_value(string json)
    {
        StoreSettingsException error = Assert.Throws<StoreSettingsException>(() => StoreSettingsReader.Parse(json, "my-settings.json"));

        // Looks for the marker alone, so a message that quotes just part of the value around it
        // fails too.
        Assert.DoesNotContain("S3CRET", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// 2025-01-03 is a Friday, the one day the period lists. For 22:00 to 02:00, Saturday 01:30
    /// still counts because it belongs to the run that began on Friday evening, while Saturday
    /// 03:00 is past its end.
    /// </summary>
    [Theory]
    [InlineData("20:00", "21:00", "2025-01-03T20:30", true)]
    [InlineData("22:00", "02:00", "2025-01-03T23:30", true)]
    [InlineData("22:00", "02:00", "2025-01-04T01:30", true)]
    [InlineData("22:00", "02:00", "2025-01-04T03:00", false)]
    public void Periods_include_the_start_exclude_the_end_and_may_run_past_midnight(string start, string end, string local, bool inside)
    {
        var period = new PlayPeriod([DayOfWeek.Friday], TimeOnly.Parse(start, System.Globalization.CultureInfo.InvariantCulture), TimeOnly.Parse(end, System.Globalization.CultureInfo.InvariantCulture));

        // The explicit +08:00 keeps the parse independent of the time zone of the machine running
        // the tests.
        Assert.Equal(inside, period.Contains(DateTimeOffset.Parse(local + "+08:00", System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until it meets Storyvane.slnx, so it works for
    /// any build output folder below the repository. Parent is null at the drive's root, which ends
    /// the loop and leads to the exception. The content folder is assumed to lie beside the
    /// solution file; its existence is not checked here.
    /// </summary>
    internal static string ContentRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Storyvane.slnx")))
            {
                return Path.Combine(d.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("The repository's content folder was not found.");
    }
}
