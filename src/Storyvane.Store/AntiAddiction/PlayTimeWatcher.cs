using Storyvane.Engine.Threading;
using Storyvane.Store.Accounts;

namespace Storyvane.Store.AntiAddiction;

/// <summary>
/// Watches one minor's play, once per frame on the store clock: adds the time played, and delivers 1030 when the
/// allowed period ends or 1050 when the daily play time is used up, then stops.
/// </summary>
/// <remarks>The play time is saved every <see cref="SaveIntervalSeconds"/> of play and when the watch ends.</remarks>
internal sealed class PlayTimeWatcher(AntiAddictionModule module, StoreAccount account, DateTimeOffset start) : IFrameCallback
{
    public const double SaveIntervalSeconds = 30;

    private DateTimeOffset last = start;
    private double unsaved;

    public bool Stopped { get; private set; }

    public void Stop()
    {
        if (!Stopped)
        {
            Stopped = true;
            module.AddPlayTime(account, last, 0, save: true);
        }
    }

    public bool OnFrame(float deltaTime, float unscaledDeltaTime)
    {
        if (Stopped)
        {
            return false;
        }

        DateTimeOffset now = module.Clock.Now;
        double seconds = Math.Max(0, (now - last).TotalSeconds);
        last = now;
        unsaved += seconds;
        bool save = unsaved >= SaveIntervalSeconds;
        if (save)
        {
            unsaved = 0;
        }

        module.AddPlayTime(account, now, seconds, save);
        if (module.PlayedToday(account, now) >= module.Rules.MinorDailyPlayTime.TotalSeconds)
        {
            End(AntiAddictionCodes.PlayTimeReached, module.PlayTimeMessage());
            return false;
        }

        if (!module.Rules.MinorMayPlayAt(now))
        {
            End(AntiAddictionCodes.OutsidePlayPeriod, "minors may not play at this time");
            return false;
        }

        return true;
    }

    private void End(int code, string message)
    {
        Stop();
        module.Finish(this);
        module.Deliver(code, message);
    }
}
