/*
 * Checks the gate's Initialize from the consent question to the play check or the login. Consent
 * is read from the preferences first; if it is missing, the privacy dialog has to be confirmed
 * before the store is touched. The store is then set up and asked for its current user, who goes
 * to the play check, while no user means a login. A failure on the way writes one error line and
 * quits. GateFixture supplies the fake store and dialogs and records the calls that the tests
 * compare.
 */
using StoryvanePostProcess.Platform.Store;

namespace Storyvane.Tests.Shell;

public sealed class TapTapInitializerStartTests
{
    [Fact]
    public void First_start_confirmed_stores_consent_sets_up_the_store_then_checks_the_current_user()
    {
        var f = new GateFixture();
        f.Store.CurrentUser = new FakeStoreUser("user-7", "Lin (user-7)");

        f.Run(f.Gate.Initialize);
        Assert.Equal([string.Empty], f.Privacy.Asked);
        // Nothing may reach the store while the consent question is still open.
        Assert.Empty(f.Store.Calls);

        f.Privacy.Answer(true);
        f.Frames();

        Assert.Equal(1, f.Engine.Engine.Preferences.GetInt(TapTapInitializer.PrivacyPreferenceKey));
        // Anti-addiction is set up before the client, and both come before the user is requested.
        // A user was found, so no Login appears in the list.
        Assert.Equal(["InitAntiAddiction", "Initialize", "GetCurrentUser", "StartAntiAddiction:user-7"], f.Store.Calls);
        Assert.Equal(0, f.Quits);

        StoreClientConfiguration client = f.Store.Client!;
        Assert.Equal((GateFixture.ClientId, GateFixture.ClientToken, GateFixture.ServerUrl), (client.ClientId, client.ClientToken, client.ServerUrl));
        Assert.Equal(StoreRegion.China, client.Region);
        Assert.True(client.AntiAddictionShowSwitchAccount);
        Assert.True(client.AntiAddictionUseTapLogin);
        Assert.DoesNotContain(GateFixture.ClientToken, client.ToString(), StringComparison.Ordinal);
        // The switch-account option exists in both configurations with different values: true in
        // the client's and false here. Changing one does not change the other.
        Assert.Equal(new AntiAddictionConfiguration(GateFixture.ClientId, ShowSwitchAccount: false), f.Store.AntiAddiction);
    }

    [Fact]
    public void First_start_declined_quits_and_stores_nothing_nor_touches_the_store()
    {
        var f = new GateFixture();

        f.Run(f.Gate.Initialize);
        f.Privacy.Answer(false);
        f.Frames();

        Assert.Equal(1, f.Quits);
        Assert.False(f.Engine.Engine.Preferences.HasKey(TapTapInitializer.PrivacyPreferenceKey));
        Assert.Empty(f.Store.Calls);
        Assert.Empty(f.ErrorLines);
    }

    /// <summary>
    /// Just the exact value 1 counts as consent. 0, 2 and -1 bring the dialog up as a missing key
    /// does, which the null row stands for, and the store stays uninitialised until it is answered.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    [InlineData(null, true)]
    public void Stored_consent_decides_whether_the_privacy_dialog_is_shown(int? stored, bool dialogShown)
    {
        var f = new GateFixture();
        if (stored is { } value)
        {
            f.Engine.Engine.Preferences.SetInt(TapTapInitializer.PrivacyPreferenceKey, value);
        }

        f.Run(f.Gate.Initialize);

        Assert.Equal(dialogShown, f.Privacy.IsOpen);
        Assert.Equal(dialogShown ? 0 : 1, f.Store.Count("Initialize"));
        Assert.Empty(f.Dialog.Asked);
    }

    [Fact]
    public void Later_start_without_a_user_starts_the_login()
    {
        var f = new GateFixture();
        // Consent is stored beforehand, so Initialize passes the dialog and reaches the store
        // within this one run.
        f.Agree();

        f.Run(f.Gate.Initialize);

        Assert.Equal(["InitAntiAddiction", "Initialize", "GetCurrentUser", "Login"], f.Store.Calls);
        Assert.True(f.Store.LoginPending);
        Assert.Empty(f.Privacy.Asked);
    }

    [Fact]
    public void Initialize_twice_on_one_component_sets_the_store_up_once_and_checks_the_user_twice()
    {
        var f = new GateFixture();
        f.Store.CurrentUser = new FakeStoreUser("user-7", "Lin (user-7)");
        f.Run(f.Gate.Initialize);
        f.Privacy.Answer(true);
        f.Frames();

        // The second run finds the stored consent and a store this component has already set up,
        // so it repeats just the user request and the play check.
        f.Run(f.Gate.Initialize);

        Assert.Equal(1, f.Store.Count("InitAntiAddiction"));
        Assert.Equal(1, f.Store.Count("Initialize"));
        Assert.Equal(2, f.Store.Count("GetCurrentUser"));
        Assert.Equal(2, f.Store.Count("StartAntiAddiction"));
        Assert.Single(f.Privacy.Asked);
    }

    [Fact]
    public void A_new_component_sets_the_store_up_again_without_asking_for_consent_again()
    {
        var f = new GateFixture();
        f.Store.CurrentUser = new FakeStoreUser("user-7", "Lin (user-7)");
        f.Run(f.Gate.Initialize);
        f.Privacy.Answer(true);
        f.Frames();

        // Setup is remembered by the component and consent by the preferences. A new component on
        // the same engine therefore repeats the setup, taking the counts from 1 to 2, but does not
        // ask again.
        TapTapInitializer second = f.NewGate();
        f.Run(second.Initialize);

        Assert.Equal(2, f.Store.Count("InitAntiAddiction"));
        Assert.Equal(2, f.Store.Count("Initialize"));
        Assert.Equal(2, f.Store.Count("StartAntiAddiction"));
        Assert.Single(f.Privacy.Asked);
    }

    /// <summary>
    /// The first column picks the broken arrangement that the test builds, and the second is text
    /// its error line must contain.
    /// </summary>
    public static TheoryData<string, string> GateFailures => new()
    {
        { "no UI manager", "no UI manager is registered" },
        { "no privacy UI", "no UI named 'PrivacyConfirmationUI'" },
        { "privacy UI of another kind", "is a PlainUI, not a confirmation dialog" },
    };

    [Theory]
    [MemberData(nameof(GateFailures))]
    public void Gate_failures_before_consent_fail_closed_storing_and_setting_up_nothing(string failure, string expectedText)
    {
        // With no UI manager the privacy dialog stays enabled, so the manager is the one thing
        // missing. The other two rows keep the manager and leave the dialog out, and the last then
        // registers a plain UI under the dialog's name.
        var f = new GateFixture(registerUIManager: failure != "no UI manager", registerPrivacy: failure == "no UI manager");
        if (failure == "privacy UI of another kind")
        {
            f.UIManager.Register(new PlainUI(TapTapInitializer.PrivacyUIName));
        }

        f.Run(f.Gate.Initialize);

        string error = Assert.Single(f.ErrorLines);
        Assert.Contains("Initialize", error, StringComparison.Ordinal);
        Assert.Contains(expectedText, error, StringComparison.Ordinal);
        Assert.Equal(1, f.Quits);
        // An event is a kind, a space and the text, so cutting after the first space leaves the
        // message: "Error abc" gives "abc". Finding it second to last places the error directly
        // before the quit.
        Assert.Equal(error, f.Events[^2][(f.Events[^2].IndexOf(' ', StringComparison.Ordinal) + 1)..]);
        Assert.Equal("quit", f.Events[^1]);
        Assert.False(f.Engine.Engine.Preferences.HasKey(TapTapInitializer.PrivacyPreferenceKey));
        Assert.Empty(f.Store.Calls);
    }

    [Fact]
    public void A_failing_current_user_request_fails_closed_without_a_login()
    {
        var f = new GateFixture();
        f.Agree();
        // A failed request is not the same as having no user: the gate stops here instead of
        // opening a login.
        f.Store.CurrentUserFailure = new StoreException(42, "the store is unreachable");

        f.Run(f.Gate.Initialize);

        Assert.Equal(["InitAntiAddiction", "Initialize", "GetCurrentUser"], f.Store.Calls);
        Assert.Contains("the store is unreachable", Assert.Single(f.ErrorLines), StringComparison.Ordinal);
        Assert.Equal(1, f.Quits);
        Assert.Empty(f.InfoLines);
    }

    [Fact]
    public void Missing_store_client_fails_closed_after_the_consent_is_stored()
    {
        var f = new GateFixture();
        f.Engine.Engine.Services.Remove<IStoreSdk>();

        f.Run(f.Gate.Initialize);
        f.Privacy.Answer(true);
        f.Frames();

        // Consent is saved before the store client is looked up, so it survives this failure and
        // the next start will not ask again.
        Assert.Equal(1, f.Engine.Engine.Preferences.GetInt(TapTapInitializer.PrivacyPreferenceKey));
        Assert.Contains("no store client", Assert.Single(f.ErrorLines), StringComparison.Ordinal);
        Assert.Equal(1, f.Quits);
    }

    /// <summary>
    /// Has the name the gate looks for but is not a confirmation dialog, which lets the lookup
    /// succeed and the check of its kind fail.
    /// </summary>
    private sealed class PlainUI(string name) : Storyvane.Story.UI.IUserInterface
    {
        public string Name { get; } = name;

        public bool IsOpen => false;
    }
}
