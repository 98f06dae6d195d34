using System.Globalization;
using Storyvane.Engine;
using Storyvane.Store.Accounts;
using Storyvane.Store.Screens;
using Storyvane.Store.Settings;
using Storyvane.Store.State;
using Storyvane.Store.Timing;

namespace Storyvane.Store.AntiAddiction;

/// <summary>
/// Checks an account against the anti-addiction rules and delivers verdicts to the registered callback.
/// </summary>
/// <remarks>
/// <para>Rules: an unverified account first goes through the real-name screen (9002 when cancelled). Adults may
/// play (500). Minors may play only inside the configured periods (1030 outside them) and up to the daily play
/// time (1050 once used up); while a minor plays, the module watches the store clock every frame and delivers
/// 1030 or 1050 the moment a limit is passed.</para>
/// <para>Verdicts are always delivered on the main thread from the frame loop, through the engine's scheduler,
/// whichever thread decided them; each starts no sooner than the next pump.</para>
/// </remarks>
public sealed class AntiAddictionModule
{
    private readonly GameEngine engine;
    private readonly LoginStateStore state;
    private readonly RealNameScreen realName;
    private Action<int, string>? callback;
    private PlayTimeWatcher? watcher;
    private DateOnly lastDate;
    private string? lastDay;

    public AntiAddictionModule(GameEngine engine, AntiAddictionRules rules, IStoreClock clock, LoginStateStore state, RealNameScreen realName)
    {
        this.engine = engine;
        Rules = rules;
        Clock = clock;
        this.state = state;
        this.realName = realName;
    }

    public AntiAddictionRules Rules { get; }

    public IStoreClock Clock { get; }

    /// <summary>The game id the module was set up for, or null before <see cref="Configure"/>.</summary>
    public string? GameId { get; private set; }

    /// <summary>Whether the module's own screens offer switching accounts.</summary>
    public bool ShowSwitchAccount { get; private set; }

    public bool IsConfigured => callback is not null;

    /// <summary>Whether a minor's play is being watched.</summary>
    public bool IsWatching => watcher is { Stopped: false };

    /// <summary>Sets the game id, the switch-account choice and the callback that receives every later verdict.</summary>
    public void Configure(string gameId, bool showSwitchAccount, Action<int, string> verdictCallback)
    {
        GameId = gameId;
        ShowSwitchAccount = showSwitchAccount;
        callback = verdictCallback;
    }

    /// <summary>Checks <paramref name="account"/> (after the real-name screen if it is not verified yet).</summary>
    public async Task CheckAsync(StoreAccount account)
    {
        Stop();
        StoreAccountKind kind = EffectiveKind(account);
        if (kind == StoreAccountKind.Unverified)
        {
            if (!await realName.OpenAsync(account))
            {
                Deliver(AntiAddictionCodes.RealNameCancelled, "real-name verification was cancelled");
                return;
            }

            kind = account.VerifiesAs;
            state.State.Verified[account.ObjectId] = kind.ToString();
            state.Save();
        }

        if (kind == StoreAccountKind.Adult)
        {
            Deliver(AntiAddictionCodes.PlayAllowed, "play allowed");
            return;
        }

        DateTimeOffset now = Clock.Now;
        if (!Rules.MinorMayPlayAt(now))
        {
            Deliver(AntiAddictionCodes.OutsidePlayPeriod, "minors may not play at this time");
            return;
        }

        if (PlayedToday(account, now) >= Rules.MinorDailyPlayTime.TotalSeconds)
        {
            Deliver(AntiAddictionCodes.PlayTimeReached, PlayTimeMessage());
            return;
        }

        Deliver(AntiAddictionCodes.PlayAllowed, "play allowed");
        watcher = new PlayTimeWatcher(this, account, now);
        engine.Scheduler.AddFrameCallback(watcher);
    }

    /// <summary>Stops watching the current play (logout, account switch, a new check).</summary>
    public void Stop()
    {
        watcher?.Stop();
        watcher = null;
    }

    /// <summary>Queues a verdict for the callback on the main thread. Safe from any thread.</summary>
    public void Deliver(int code, string message)
    {
        Action<int, string> target = callback ?? throw new InvalidOperationException("The anti-addiction module is not set up: no verdict callback.");
        engine.Scheduler.Post(() => target(code, message));
    }

    /// <summary>The kind the rules apply to: the verified kind when verified here, else the account's own kind.</summary>
    public StoreAccountKind EffectiveKind(StoreAccount account) =>
        account.Kind == StoreAccountKind.Unverified && state.State.Verified.TryGetValue(account.ObjectId, out string? verified)
            && Enum.TryParse(verified, out StoreAccountKind kind) && kind != StoreAccountKind.Unverified
            ? kind
            : account.Kind;

    /// <summary>Seconds <paramref name="account"/> played on the day of <paramref name="now"/>.</summary>
    public double PlayedToday(StoreAccount account, DateTimeOffset now) =>
        state.State.PlayTime.TryGetValue(account.ObjectId, out PlayTimeRecord? record) && record is not null && record.Day == DayOf(now)
            ? record.Seconds
            : 0;

    internal void AddPlayTime(StoreAccount account, DateTimeOffset now, double seconds, bool save)
    {
        // Runs every frame of a minor's play: today's record grows in place, and the day's text is made once a day.
        string day = DayOf(now);
        if (state.State.PlayTime.TryGetValue(account.ObjectId, out PlayTimeRecord? record) && record is not null && record.Day == day)
        {
            record.Seconds += seconds;
        }
        else
        {
            state.State.PlayTime[account.ObjectId] = new PlayTimeRecord(day, seconds);
        }

        if (save)
        {
            state.Save();
        }
    }

    internal string PlayTimeMessage() =>
        string.Format(CultureInfo.InvariantCulture, "the daily play time of {0} minutes is used up", Rules.MinorDailyPlayTime.TotalMinutes);

    internal void Finish(PlayTimeWatcher finished)
    {
        if (watcher == finished)
        {
            watcher = null;
        }
    }

    private string DayOf(DateTimeOffset instant)
    {
        var date = DateOnly.FromDateTime(Rules.ToLocal(instant).DateTime);
        if (date != lastDate || lastDay is null)
        {
            lastDate = date;
            lastDay = date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        }

        return lastDay;
    }
}
