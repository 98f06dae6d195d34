/*
 * Checks the store's rules on play time: who may play when, how long a minor may play in a day,
 * and what happens without a verified name. StartAntiAddiction judges the account against the
 * fixture's clock, and verdicts reach the callback when the engine ticks. Play moves the clock in
 * steps and runs frames, so limits can be crossed during play. Used time and completed
 * verification are saved, and a client from NewClient finds them again.
 */
using Storyvane.Store.AntiAddiction;

namespace Storyvane.Tests.Store;

public sealed class AntiAddictionTests
{
    /// <summary>
    /// The minors' hour includes 20:00 and excludes 21:00. 3 January 2025 is a Friday and the 5th a
    /// Sunday, both with play allowed, while the 6th is a Monday and is refused at 20:30. The adult
    /// may play on that same Monday morning.
    /// </summary>
    public static TheoryData<string, string, int> Checks => new()
    {
        // account, local time (+08:00), verdict
        { "adult-01", "2025-01-06T09:00", AntiAddictionCodes.PlayAllowed },
        { "minor-01", "2025-01-03T20:00", AntiAddictionCodes.PlayAllowed },
        { "minor-01", "2025-01-03T20:59", AntiAddictionCodes.PlayAllowed },
        { "minor-01", "2025-01-03T21:00", AntiAddictionCodes.OutsidePlayPeriod },
        { "minor-01", "2025-01-03T19:59", AntiAddictionCodes.OutsidePlayPeriod },
        { "minor-01", "2025-01-06T20:30", AntiAddictionCodes.OutsidePlayPeriod },
        { "minor-01", "2025-01-05T20:30", AntiAddictionCodes.PlayAllowed },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void The_check_applies_the_periods_to_minors_only(string account, string localTime, int expected)
    {
        // The fixed offset makes the result independent of the time zone of the machine running
        // the test.
        using var f = new StoreFixture(DateTimeOffset.Parse(localTime + "+08:00", System.Globalization.CultureInfo.InvariantCulture));

        f.Client.StartAntiAddiction(account);
        Assert.Empty(f.Verdicts);
        f.Engine.Engine.Tick();

        Assert.Equal([expected], f.Codes);
    }

    [Fact]
    public void A_minors_play_time_running_out_during_play_delivers_1050_once()
    {
        using var f = new StoreFixture();
        f.Client.StartAntiAddiction("minor-01");
        f.Engine.Engine.Tick();
        Assert.Equal([500], f.Codes);

        f.Play(TimeSpan.FromMinutes(1), 29);
        Assert.Equal([500], f.Codes);

        // This is minute 30, the daily limit. The extra tick gives the queued verdict a frame to
        // arrive in.
        f.Play(TimeSpan.FromMinutes(1), 1);
        f.Engine.Engine.Tick();
        Assert.Equal([500, 1050], f.Codes);

        f.Play(TimeSpan.FromMinutes(1), 5);
        Assert.Equal([500, 1050], f.Codes);
        Assert.False(f.Client.AntiAddiction.IsWatching);
    }

    [Fact]
    public void Play_time_used_up_today_is_remembered_by_a_later_start_and_resets_the_next_day()
    {
        // Play runs from 20:10 to 20:40, so the 30 minutes are used up before the period ends at
        // 21:00 and the code is 1050.
        using var f = new StoreFixture(StoreFixture.FridayEvening.AddMinutes(10));
        f.Client.StartAntiAddiction("minor-01");
        f.Play(TimeSpan.FromMinutes(10), 3);
        Assert.Equal([500, 1050], f.Codes);

        var later = f.NewClient();
        later.StartAntiAddiction("minor-01");
        f.Engine.Engine.Tick();
        Assert.Equal(1050, f.Codes.Last());

        // One day on it is Saturday 20:40, inside the period again, so a 500 shows that the used
        // time counts per day.
        f.Clock.Advance(TimeSpan.FromDays(1));
        later.StartAntiAddiction("minor-01");
        f.Engine.Engine.Tick();
        Assert.Equal(500, f.Codes.Last());
    }

    [Fact]
    public void The_end_of_the_period_during_play_delivers_1030()
    {
        // From 20:50, two steps of 5 minutes reach 21:00 with just 10 of the 30 minutes used, so
        // the period ends play and not the limit.
        using var f = new StoreFixture(StoreFixture.FridayEvening.AddMinutes(50));
        f.Client.StartAntiAddiction("minor-01");
        f.Play(TimeSpan.FromMinutes(5), 1);
        Assert.Equal([500], f.Codes);

        f.Play(TimeSpan.FromMinutes(5), 1);
        f.Engine.Engine.Tick();

        Assert.Equal([500, 1030], f.Codes);
    }

    [Fact]
    public void An_unverified_account_gets_the_real_name_screen_and_cancelling_it_delivers_9002()
    {
        using var f = new StoreFixture();
        f.Client.StartAntiAddiction("new-01");
        f.Engine.Engine.Tick(3);
        Assert.True(f.Client.RealNameScreen.IsOpen);
        Assert.Equal("new-01", f.Client.RealNameScreen.Account?.ObjectId);
        // No verdict is given while the screen waits, so the game is told nothing until the player
        // completes or cancels it.
        Assert.Empty(f.Verdicts);

        f.Client.RealNameScreen.Cancel();
        f.Engine.Engine.Tick(2);

        Assert.Equal([9002], f.Codes);
        Assert.False(f.Client.RealNameScreen.IsOpen);
    }

    [Fact]
    public void Completing_the_real_name_screen_applies_the_verified_kind_and_is_remembered()
    {
        // At 22:00 a minor is refused and an adult is not, so the verdict shows which kind the
        // verification gave.
        using var f = new StoreFixture(StoreFixture.FridayEvening.AddHours(2));
        f.Client.StartAntiAddiction("new-01");
        f.Engine.Engine.Tick();
        f.Client.RealNameScreen.Complete();
        f.Engine.Engine.Tick(2);

        // Verified as a minor, outside the minors' period.
        Assert.Equal([1030], f.Codes);

        var later = f.NewClient();
        later.StartAntiAddiction("new-01");
        f.Engine.Engine.Tick(2);
        Assert.False(later.RealNameScreen.IsOpen);
        // Both clients report to the same list, so the second 1030 belongs to the later start.
        Assert.Equal([1030, 1030], f.Codes);
    }

    [Fact]
    public void A_verdict_decided_on_another_thread_arrives_on_the_thread_that_runs_the_frame()
    {
        using var f = new StoreFixture();
        var worker = new Thread(() => f.Client.AntiAddiction.Deliver(1050, "decided elsewhere"));
        worker.Start();
        // Join makes sure Deliver has returned before the list is checked, so an empty list means
        // the verdict is queued, not that the worker was slow.
        worker.Join();
        Assert.Empty(f.Verdicts);

        f.Engine.Engine.Tick();

        (int code, string message, int thread) = Assert.Single(f.Verdicts);
        Assert.Equal((1050, "decided elsewhere"), (code, message));
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.NotEqual(worker.ManagedThreadId, thread);
    }
}
