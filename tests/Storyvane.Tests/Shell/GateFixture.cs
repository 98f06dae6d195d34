using Storyvane.Engine.Logging;
using Storyvane.Story.UI;
using Storyvane.Tests.TestSupport;
using StoryvanePostProcess.Platform.Store;

namespace Storyvane.Tests.Shell;

/// <summary>
/// A start-up gate on a headless engine with a UI manager (the generic dialog registered before the privacy
/// dialog, as the game does), a hand-driven store, and one ordered list of asks, store calls, log lines and quits.
/// </summary>
internal sealed class GateFixture : ILogSink
{
    public const string ClientId = "abcdefghij01234567";
    public const string ClientToken = "AbCdEfGhIj0123456789KlMnOpQrSt0123456789";
    public const string ServerUrl = "https://game.example.test";

    public GateFixture(bool registerUIManager = true, bool registerDialog = true, bool registerPrivacy = true)
    {
        Engine.Engine.Log.AddSink(this);
        Engine.Engine.Application.QuitRequestedEvent += () => Events.Add("quit");
        Dialog = new FakeConfirmationDialog("ConfirmationUI", Events);
        Privacy = new FakeConfirmationDialog(TapTapInitializer.PrivacyUIName, Events);
        Store = new FakeStoreSdk(Events);
        if (registerDialog)
        {
            UIManager.Register(Dialog);
        }

        if (registerPrivacy)
        {
            UIManager.Register(Privacy);
        }

        if (registerUIManager)
        {
            Engine.Engine.Services.Set<IUIManager>(UIManager);
        }

        Engine.Engine.Services.Set<IStoreSdk>(Store);
        Gate = NewGate();
    }

    public EngineFixture Engine { get; } = new(1.0 / 60);

    public List<string> Events { get; } = [];

    public UIManager UIManager { get; } = new();

    public FakeConfirmationDialog Dialog { get; }

    public FakeConfirmationDialog Privacy { get; }

    public FakeStoreSdk Store { get; }

    public TapTapInitializer Gate { get; }

    public int Quits => Engine.Engine.Application.QuitRequestCount;

    public IEnumerable<string> InfoLines => Engine.Log.Lines.Where(l => l.Level == LogLevel.Information).Select(l => l.Message);

    public IEnumerable<string> ErrorLines => Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public TapTapInitializer NewGate()
    {
        var gate = (TapTapInitializer)Engine.Engine.Scene.CreateObject("Startup").AddComponent(
            typeof(TapTapInitializer), c => ((TapTapInitializer)c).ConfigureStore(ClientId, ClientToken, ServerUrl));
        return gate;
    }

    /// <summary>Runs <paramref name="action"/> on the main thread in the next frame, then a few more frames.</summary>
    public void Run(Action action)
    {
        Engine.Engine.Scheduler.Post(action);
        Frames();
    }

    /// <summary>Runs frames so that every ready continuation has resumed.</summary>
    public void Frames(int count = 3) => Engine.Engine.Tick(count);

    public void Agree() => Engine.Engine.Preferences.SetInt(TapTapInitializer.PrivacyPreferenceKey, 1);

    public void Write(LogLevel level, string message) => Events.Add(level == LogLevel.Information ? $"log {message}" : $"{level} {message}");
}
