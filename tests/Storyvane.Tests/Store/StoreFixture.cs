/*
 * Wires a LocalStoreClient to an engine, parsed settings, a login state file and a clock that
 * moves when told to. The constructor settles the folder and the clock, then calls NewClient,
 * which reads both. Further calls to NewClient give more clients on the same engine, clock and
 * state path, and the ones set up here add to the same Verdicts list. Play drives time by moving
 * the clock and then ticking the engine.
 */
using Storyvane.Store.Client;
using Storyvane.Store.Settings;
using Storyvane.Store.State;
using Storyvane.Store.Timing;
using Storyvane.Tests.TestSupport;

namespace Storyvane.Tests.Store;

/// <summary>
/// A local store on a headless engine with a hand-set store clock, its login state in a fresh temporary folder,
/// and every delivered verdict recorded with the thread it arrived on.
/// </summary>
internal sealed class StoreFixture : IDisposable
{
    /// <summary>
    /// One account of each kind. The 30 minutes of play time are half of the 60-minute period, so
    /// the two limits fall at different moments.
    /// </summary>
    public const string Settings = """
        {
          "timeZone": "+08:00",
          "accounts": [
            { "objectId": "adult-01", "nickname": "Lin", "kind": "adult" },
            { "objectId": "minor-01", "nickname": "Yuan", "kind": "minor" },
            { "objectId": "new-01", "nickname": "Deng", "kind": "unverified", "verifiesAs": "minor" }
          ],
          "minors": {
            "periods": [ { "days": [ "Friday", "Saturday", "Sunday" ], "start": "20:00", "end": "21:00" } ],
            "playTimeMinutes": 30
          }
        }
        """;

    /// <summary>Friday 2025-01-03, 20:00 in the rules' time zone.</summary>
    public static readonly DateTimeOffset FridayEvening = new(2025, 1, 3, 20, 0, 0, TimeSpan.FromHours(8));

    public StoreFixture(DateTimeOffset? now = null, string? directory = null)
    {
        // Passing a directory lets a test start from login state that already exists there;
        // Dispose deletes that folder as well. The default gets a fresh GUID so that tests running
        // side by side don't share a file.
        Directory = directory ?? Path.Combine(Path.GetTempPath(), "storyvane-store-tests", Guid.NewGuid().ToString("N"));
        Clock = new ManualStoreClock(now ?? FridayEvening);
        // Must come last, because NewClient uses Clock and, through StatePath, Directory.
        Client = NewClient();
    }

    public EngineFixture Engine { get; } = new(1.0 / 60);

    public ManualStoreClock Clock { get; }

    public string Directory { get; }

    public string StatePath => Path.Combine(Directory, "store", "login-state.json");

    public LocalStoreClient Client { get; }

    public List<(int Code, string Message, int Thread)> Verdicts { get; } = [];

    /// <summary>
    /// Builds a new LoginStateStore on the same StatePath each time, so a second client starts from
    /// what the file holds at that moment. With setUp false the caller gets a client on which
    /// neither initialise call has been made.
    /// </summary>
    public LocalStoreClient NewClient(bool setUp = true)
    {
        var client = new LocalStoreClient(
            Engine.Engine,
            StoreSettingsReader.Parse(Settings, "test settings"),
            new LoginStateStore(StatePath, Engine.Engine.Log),
            Clock);
        if (setUp)
        {
            client.InitializeAntiAddiction("abcdefghij01234567", false, (code, message) => Verdicts.Add((code, message, Environment.CurrentManagedThreadId)));
            client.Initialize(new StoreClientOptions("abcdefghij01234567", "AbPmWfDdDc5951348142IxQkQaLkEd3402693507", "https://game.example.test", true));
        }

        return client;
    }

    /// <summary>
    /// A lazy query over Verdicts: a reference kept by a test also shows verdicts that arrive
    /// later.
    /// </summary>
    public IEnumerable<int> Codes => Verdicts.Select(v => v.Code);

    /// <summary>Advances the store clock by <paramref name="step"/> and runs a frame, <paramref name="times"/> times.</summary>
    public void Play(TimeSpan step, int times)
    {
        for (int i = 0; i < times; i++)
        {
            // The clock moves before the tick, so the frame already sees the new time. Play(one
            // minute, 30) therefore covers half an hour in 30 frames.
            Clock.Advance(step);
            Engine.Engine.Tick();
        }
    }

    public void Dispose()
    {
        // The folder may not exist, and Delete would throw then. The System.IO prefix is needed
        // because the Directory property hides the type of that name.
        if (System.IO.Directory.Exists(Directory))
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
    }
}
