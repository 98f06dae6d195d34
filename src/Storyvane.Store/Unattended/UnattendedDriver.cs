using Storyvane.Engine;
using Storyvane.Engine.Threading;
using Storyvane.Store.Client;
using Storyvane.Store.Settings;

namespace Storyvane.Store.Unattended;

/// <summary>
/// Answers the store's screens by itself in an unattended run: after a screen has been open for the configured
/// delay of game time, it chooses the configured account (or cancels) on the login screen and completes (or
/// cancels) the real-name screen.
/// </summary>
public sealed class UnattendedDriver : IFrameCallback
{
    private readonly GameEngine engine;
    private readonly LocalStoreClient client;
    private readonly UnattendedOptions options;
    private double? loginOpenedAt;
    private double? realNameOpenedAt;

    private UnattendedDriver(GameEngine engine, LocalStoreClient client, UnattendedOptions options)
    {
        this.engine = engine;
        this.client = client;
        this.options = options;
        client.LoginScreen.Opened += _ => loginOpenedAt = engine.Time.UnscaledTime;
        client.RealNameScreen.Opened += _ => realNameOpenedAt = engine.Time.UnscaledTime;
    }

    /// <summary>Starts answering the screens of <paramref name="client"/>, every frame from the next one on.</summary>
    public static UnattendedDriver Start(GameEngine engine, LocalStoreClient client, UnattendedOptions options)
    {
        var driver = new UnattendedDriver(engine, client, options);
        engine.Scheduler.AddFrameCallback(driver);
        return driver;
    }

    public bool OnFrame(float deltaTime, float unscaledDeltaTime)
    {
        double now = engine.Time.UnscaledTime;
        if (client.LoginScreen.IsOpen && loginOpenedAt is { } login && now - login >= options.ActionDelaySeconds)
        {
            loginOpenedAt = null;
            if (options.CancelLogin)
            {
                client.LoginScreen.Cancel();
            }
            else
            {
                client.LoginScreen.Choose(options.Account is { } id ? client.Settings.FindAccount(id)! : client.Settings.Accounts[0]);
            }
        }

        if (client.RealNameScreen.IsOpen && realNameOpenedAt is { } realName && now - realName >= options.ActionDelaySeconds)
        {
            realNameOpenedAt = null;
            if (options.CompleteRealName)
            {
                client.RealNameScreen.Complete();
            }
            else
            {
                client.RealNameScreen.Cancel();
            }
        }

        return true;
    }
}
