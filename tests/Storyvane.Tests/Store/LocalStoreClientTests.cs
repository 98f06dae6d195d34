/*
 * Checks the local store client's login, account menu and saved state. A login opens a screen, the
 * test chooses or cancels on it, and a tick lets the task finish. Clients made by NewClient read
 * the same state file, so they act as later starts of the game and show what was saved. Codes 1000
 * and 1001 from the menu arrive through the same verdict list as the play check.
 */
using Storyvane.Store.Client;

namespace Storyvane.Tests.Store;

public sealed class LocalStoreClientTests
{
    [Fact]
    public async Task A_chosen_login_is_found_by_a_later_start_on_the_same_state_file()
    {
        using var f = new StoreFixture();
        Task<Storyvane.Store.Accounts.StoreAccount> login = f.Client.LoginAsync();
        Assert.True(f.Client.LoginScreen.IsOpen);
        f.Client.LoginScreen.Choose(f.Client.Settings.Accounts[1]);
        f.Engine.Engine.Tick();
        // Completion is asserted before the await because nothing would tick the engine during it,
        // and an unfinished task would hang the test.
        Assert.True(login.IsCompletedSuccessfully);
        Assert.Equal("minor-01", (await login).ObjectId);

        LocalStoreClient later = f.NewClient();
        Task<Storyvane.Store.Accounts.StoreAccount?> current = later.GetCurrentUserAsync();
        // Even with the account already saved, the answer waits for a frame, so callers cannot
        // count on an immediate result.
        Assert.False(current.IsCompleted);
        f.Engine.Engine.Tick();

        Assert.True(current.IsCompletedSuccessfully);
        Assert.Equal("minor-01", (await current)?.ObjectId);
        Assert.True(File.Exists(f.StatePath));
    }

    [Fact]
    public void Cancelling_the_login_fails_with_a_store_error_and_keeps_nobody_logged_in()
    {
        using var f = new StoreFixture();
        Task<Storyvane.Store.Accounts.StoreAccount> login = f.Client.LoginAsync();
        f.Client.LoginScreen.Cancel();
        f.Engine.Engine.Tick();

        var error = Assert.IsType<StoreErrorException>(login.Exception?.InnerException);
        Assert.Equal(StoreErrorCodes.LoginCancelled, error.Code);
        Assert.Null(f.NewClient().CurrentUser);
    }

    [Fact]
    public void Operations_before_initialisation_fail_with_a_store_error()
    {
        using var f = new StoreFixture();
        LocalStoreClient client = f.NewClient(setUp: false);

        // No tick is needed here: the returned task has already failed. StartAntiAddiction has no
        // task to carry the error, so it throws directly.
        Task<Storyvane.Store.Accounts.StoreAccount?> current = client.GetCurrentUserAsync();
        Assert.Equal(StoreErrorCodes.NotInitialized, Assert.IsType<StoreErrorException>(current.Exception?.InnerException).Code);
        Assert.Equal(StoreErrorCodes.NotInitialized, Assert.Throws<StoreErrorException>(() => client.StartAntiAddiction("adult-01")).Code);
    }

    [Fact]
    public void The_store_menu_logs_out_with_1000_and_a_later_start_finds_nobody()
    {
        using var f = new StoreFixture();
        f.Client.SwitchAccount("adult-01");
        f.Engine.Engine.Tick();
        // Drops anything the account switch may have reported, so that the check below sees the
        // logout alone.
        f.Verdicts.Clear();

        f.Client.Menu.Open();
        f.Client.Menu.LogOut();
        f.Engine.Engine.Tick();

        Assert.Equal([1000], f.Codes);
        Assert.False(f.Client.Menu.IsOpen);
        Assert.Null(f.NewClient().CurrentUser);
    }

    [Fact]
    public void The_store_menu_switches_accounts_with_1001_and_stops_watching_the_old_play()
    {
        using var f = new StoreFixture();
        f.Client.SwitchAccount("minor-01");
        f.Client.StartAntiAddiction("minor-01");
        f.Engine.Engine.Tick();
        Assert.True(f.Client.AntiAddiction.IsWatching);
        f.Verdicts.Clear();

        f.Client.Menu.SwitchAccount(f.Client.Settings.Accounts[0]);
        // Two hours go past both the 30 minute limit and the end of the period. Had the minor's
        // watch gone on, a 1050 or 1030 would follow the 1001.
        f.Play(TimeSpan.FromHours(1), 2);

        Assert.Equal([1001], f.Codes);
        Assert.False(f.Client.AntiAddiction.IsWatching);
        Assert.Equal("adult-01", f.NewClient().CurrentUser?.ObjectId);
    }

    [Fact]
    public void A_corrupt_login_state_reads_as_nobody_logged_in_with_a_warning()
    {
        using var f = new StoreFixture();
        // No login has been saved yet, so the state file's directory may not exist and the write
        // would fail without it.
        Directory.CreateDirectory(Path.GetDirectoryName(f.StatePath)!);
        File.WriteAllText(f.StatePath, "{ \"CurrentUser\": ");

        LocalStoreClient client = f.NewClient();

        Assert.Null(client.CurrentUser);
        // The broken file does not stop the client; it leaves a warning with the path, so the lost
        // login can be traced.
        Assert.Contains(f.Engine.Log.Messages, m => m.Contains(f.StatePath, StringComparison.Ordinal) && m.Contains("could not be read", StringComparison.Ordinal));
    }
}
