using System.Text.Json;
using Storyvane.Engine.Logging;
using Storyvane.Engine.Storage;

namespace Storyvane.Store.State;

/// <summary>
/// Keeps the <see cref="LoginState"/> in a JSON file in the per-user data folder, written atomically on every save.
/// A missing file is an empty state; a corrupt one is an empty state with a logged warning, replaced on the next save.
/// </summary>
public sealed class LoginStateStore
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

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
            LoginState loaded = JsonSerializer.Deserialize<LoginState>(File.ReadAllText(Path), Options)
                ?? throw new JsonException("the file holds null");
            return new LoginState
            {
                CurrentUser = loaded.CurrentUser,
                Verified = new Dictionary<string, string>(loaded.Verified ?? [], StringComparer.Ordinal),
                PlayTime = new Dictionary<string, PlayTimeRecord>(loaded.PlayTime ?? [], StringComparer.Ordinal),
            };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning("Store login state '{0}' could not be read ({1}); nobody is logged in.", Path, e.Message);
            return new LoginState();
        }
    }
}
