using System.Text.Json;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Storage;
using Storyvane.Store.Accounts;

namespace Storyvane.Store.State;

/// <summary>
/// Keeps the <see cref="LoginState"/> in a JSON file in the per-user data folder, written atomically on every save.
/// A missing file is an empty state. A damaged one (not such JSON, too large, or a value out of range: a play time
/// that is not a finite number of seconds within a day, a day that is not yyyy-MM-dd, an unknown verified kind) is
/// set aside (<see cref="DamagedFile"/>) and the state starts empty.
/// </summary>
public sealed class LoginStateStore
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    /// <summary>The most play time one day's record may hold, in seconds (a session that runs past midnight adds to it).</summary>
    private const double MaxSecondsADay = 2 * 24 * 60 * 60;

    private readonly GameLog log;

    public LoginStateStore(string path, GameLog log)
    {
        Path = path;
        this.log = log;
        State = Load();
    }

    /// <summary>The default file: store/login-state.json in the per-user data folder.</summary>
    public static string DefaultPath => System.IO.Path.Combine(UserData.Directory, "store", "login-state.json");

    public string Path { get; }

    public LoginState State { get; }

    public void Save() => AtomicFile.WriteAllText(Path, JsonSerializer.Serialize(State, Options));

    private LoginState Load()
    {
        if (!File.Exists(Path))
        {
            return new LoginState();
        }

        try
        {
            LoginState loaded = JsonSerializer.Deserialize<LoginState>(LimitedFile.ReadAllText(Path), Options)
                ?? throw new JsonException("the file holds null");
            var state = new LoginState
            {
                CurrentUser = loaded.CurrentUser,
                Verified = new Dictionary<string, string>(loaded.Verified ?? [], StringComparer.Ordinal),
                PlayTime = new Dictionary<string, PlayTimeRecord>(loaded.PlayTime ?? [], StringComparer.Ordinal),
            };
            Check(state);
            return state;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            DamagedFile.SetAside(Path, "Store login state", e is JsonException or IOException ? e.Message : e.GetType().Name, log);
            return new LoginState();
        }
    }

    /// <summary>Refuses values the store could not use.</summary>
    private static void Check(LoginState state)
    {
        if (state.CurrentUser is { } user && string.IsNullOrWhiteSpace(user))
        {
            throw new JsonException("'CurrentUser' is blank");
        }

        foreach ((string account, string kind) in state.Verified)
        {
            if (kind is not (nameof(StoreAccountKind.Adult) or nameof(StoreAccountKind.Minor)))
            {
                throw new JsonException($"'Verified' of account '{account}' is not Adult or Minor");
            }
        }

        foreach ((string account, PlayTimeRecord? record) in state.PlayTime)
        {
            if (record is null
                || !DateOnly.TryParseExact(record.Day, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _)
                || !double.IsFinite(record.Seconds) || record.Seconds < 0 || record.Seconds > MaxSecondsADay)
            {
                throw new JsonException($"'PlayTime' of account '{account}' is not a day (yyyy-MM-dd) and 0 to {MaxSecondsADay} seconds");
            }
        }
    }
}
