/*
 * Exercises the settings panel on the real main screen: the choices it stores, its opening and
 * closing, and the logout strip. Each test logs in as a guest and most then open the panel through
 * the profile tab. Stored choices are checked twice, once by reading the settings storage anew and
 * once by starting the client again in the same process. The logout tests follow the request to
 * the service, the wiping of keys and the return to the login scene, and also the ways a logout
 * can fail or be cancelled.
 */
using Quorvane.Client.Login;
using Quorvane.Client.Platform;
using Quorvane.Client.Shell;
using Quorvane.Client.State;

namespace Quorvane.Client.Tests.Shell;

public sealed class SettingsLogoutTests : ShellTestBase
{
    /// <summary>
    /// Goes to the profile tab first, where btnSettings is visible, and returns only when the panel
    /// is open and the cover is up. Needs a logged-in main screen.
    /// </summary>
    private void OpenSettings()
    {
        Press("profileButton");
        Assert.True(Host.IsVisible("btnSettings"));
        Press("btnSettings");
        Host.StepSeconds(1.5f);
        Assert.True(Main.settingsScript!.IsOpen);
        Assert.True(Host.IsVisible("imgCover"));
    }

    [Fact]
    public void SoundAndNotchToggleAreStoredAndTheNextStartReadsThem()
    {
        LogInAsGuest();
        // Nothing is stored yet, so the labels that follow show the defaults.
        Assert.False(PlatformServices.Settings.HasKey(SettingsScript.VolumeKey));
        Assert.Equal("Mute", Host.LabelText("txtSound"));
        Assert.Equal("Remove notch", Host.LabelText("txtNotch"));
        Assert.Equal(-50, Main.panelTop.panel!.LocalPosition.Y, 1);
        OpenSettings();

        Press("btnSound");
        Assert.Equal("Unmute", Host.LabelText("txtSound"));
        // Reads through a newly opened storage, so the value must have been saved and not just
        // held in memory. The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal(0, JsonSettingsStorage.OpenDefault().GetFloat(SettingsScript.VolumeKey, -1));
        Assert.True(SoundService.Player.Muted);
        Press("btnNotch");
        Assert.Equal("Activate notch", Host.LabelText("txtNotch"));
        Assert.Equal(0, JsonSettingsStorage.OpenDefault().GetInt(TopSettingsScript.NotchKey, -1));
        // Removing the notch moves the top panel from -50 to 0.
        Assert.Equal(0, Main.panelTop.panel!.LocalPosition.Y, 1);

        // A new run starts from the stored keys, not from what this process remembers.
        BettingManagerScript.soundVolume = 1;
        BettingManagerScript.isNotch = true;
        // No login button is pressed after this start; the login kept from before carries the
        // client to the main screen.
        StartClient();
        WaitForMainScene();
        WaitForMainScreen();
        Assert.Equal("Unmute", Host.LabelText("txtSound"));
        Assert.Equal("Activate notch", Host.LabelText("txtNotch"));
        Assert.False(BettingManagerScript.isNotch);
        Assert.Equal(0, BettingManagerScript.soundVolume);
    }

    [Fact]
    public void WhenPricesChangeCyclesItsThreeChoicesIsStoredAndTheNextStartReadsIt()
    {
        LogInAsGuest();
        Assert.False(PlatformServices.Settings.HasKey(Quorvane.Client.Betting.PriceChanges.Key));
        Assert.Equal("When prices change\nAsk me", Host.LabelText("txtPriceChanges"));
        Assert.Equal(Quorvane.Client.Betting.PriceChangeMode.AskMe, Quorvane.Client.Betting.PriceChanges.Mode);
        OpenSettings();

        // The presses step from AskMe to AcceptHigher to AcceptAny. The third comes after the
        // restart and wraps back to AskMe, so the cycle must go on from the stored choice and not
        // from the default.
        Press("btnPriceChanges");
        Assert.Equal("When prices change\nAccept higher prices", Host.LabelText("txtPriceChanges"));
        Assert.Equal((int)Quorvane.Client.Betting.PriceChangeMode.AcceptHigher, JsonSettingsStorage.OpenDefault().GetInt(Quorvane.Client.Betting.PriceChanges.Key, -1));
        Press("btnPriceChanges");
        Assert.Equal("When prices change\nAccept any change", Host.LabelText("txtPriceChanges"));
        Assert.Equal(Quorvane.Client.Betting.PriceChangeMode.AcceptAny, Quorvane.Client.Betting.PriceChanges.Mode);

        StartClient();
        WaitForMainScene();
        WaitForMainScreen();
        Assert.Equal("When prices change\nAccept any change", Host.LabelText("txtPriceChanges"));
        OpenSettings();
        Press("btnPriceChanges");
        Assert.Equal("When prices change\nAsk me", Host.LabelText("txtPriceChanges"));
        Assert.Equal((int)Quorvane.Client.Betting.PriceChangeMode.AskMe, JsonSettingsStorage.OpenDefault().GetInt(Quorvane.Client.Betting.PriceChanges.Key, -1));
    }

    [Fact]
    public void ClosingTheSettingsSlidesThemOutAndTheNextPressBringsThemBack()
    {
        LogInAsGuest();
        OpenSettings();

        Press("btnCloseSettings");
        Host.StepSeconds(1f);
        Assert.False(Main.settingsScript!.IsOpen);
        Assert.False(Host.IsVisible("imgCover"));

        Press("btnSettings");
        Host.StepSeconds(1.5f);
        Assert.True(Main.settingsScript.IsOpen);
        Assert.True(Host.IsVisible("imgCover"));
        // Being visible is not enough: the reopened panel must come to rest at the same
        // half-height position as a first opening.
        Assert.Equal(Host.App.Height / 2, Main.settingsScript.Element.Position.Y, 1);
    }

    [Fact]
    public void LogOutSendsUnAuthWipesTheStoredKeysAndReturnsToAnEmptyLoginForm()
    {
        LogInAsGuest();
        Assert.True(PlayerModel.HasLogin);
        Assert.NotEqual("", PlayerModel.GuestToken);
        OpenSettings();
        // Sound and notch are pressed so that their keys exist; otherwise finding them gone after
        // the logout would prove nothing.
        Press("btnSound");
        Press("btnNotch");

        Press("btnLogOut");
        Assert.True(Main.settingsScript!.isLogOutOpen);
        Press("btnLogOutConfirm");
        Until(() => ActiveScene == LoginRegisterScript.SceneName, "the login scene");
        WaitForForm();

        // Exactly one logout request may have been sent; Assert.Single fails on none or several
        // and otherwise returns the match.
        var unAuth = Assert.Single(Sent, e => e.EventName == "unAuth");
        var sent = Json(unAuth.Text);
        // Each member of the request has to be null or 0, so the logout carries no player data. A
        // JSON null is read as a C# null, which the first test catches.
        Assert.All(sent, member => Assert.True(member.Value is null || member.Value.ToJsonString() is "0" or "null"));
        Assert.Equal("ok", (string?)Json(unAuth.Answer!)["message"]);
        Assert.Null(MainMenuManager.Instance);

        Assert.False(PlayerModel.HasLogin);
        Assert.False(PlatformServices.Settings.HasKey(SettingsScript.VolumeKey));
        Assert.False(PlatformServices.Settings.HasKey(TopSettingsScript.NotchKey));
        Assert.False(PlatformServices.Settings.HasKey(PlayerModel.ProviderKey));
        Assert.Equal(0, PlayerModel.isFacebookLogedIn);
        // The key is passed as the failure message, so a failing run names the credential that was
        // left behind.
        foreach (var key in CredentialKeys.All) Assert.False(PlatformServices.Credentials.Has(key), key);

        Assert.Equal("", Screen.inputLogin.Text);
        Assert.False(Screen._isConfirme);
        Assert.False(Screen.toggleTermsOfService.IsOn);
        // Sound and notch keep their state for the rest of the run.
        Assert.Equal(0, BettingManagerScript.soundVolume);
        Assert.False(BettingManagerScript.isNotch);

        // The connection stayed open: the next login goes straight through.
        AcceptTerms();
        Host.Click("_guestLoginButton");
        WaitForMainScene();
        WaitForMainScreen();
        // One login from the start of the test and one from the button just clicked.
        Assert.Equal(2, Auths().Count);
    }

    /// <summary>
    /// An error object, text that is not JSON and no answer at all must have the same outcome: the
    /// player stays logged in.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":3,\"message\":\"not signed in\",\"description\":\"no session\"}")]
    [InlineData("not json")]
    [InlineData(null)]
    public void ALogoutThatIsNotOkLeavesTheMainScreenWorkingAndTheKeysInPlace(string? answer)
    {
        LogInAsGuest();
        var main = Main;

        // The answer is handed straight to the callback, so the service never sees a logout and
        // its session for this guest is untouched.
        main.settingsScript!.OnLogingOutCallBack(answer);
        Host.StepSeconds(0.5f);

        Assert.Same(main, MainMenuManager.Instance);
        Assert.Equal(LoginRegisterScript.MainSceneName, ActiveScene);
        Assert.True(PlayerModel.HasLogin);
        Assert.NotEqual("", PlayerModel.GuestToken);
        // A tab press after the failed logout shows that the screen still responds.
        Press("statisticsButton");
        Assert.Same(Menu.calendarState, Menu.currentState);
    }

    [Fact]
    public void TheLogoutButtonSlidesTheConfirmationInAndOutAgain()
    {
        LogInAsGuest();
        OpenSettings();
        var strip = Main.settingsScript!.rtLogOut!;
        var hidden = strip.LocalPosition.X;
        // The closed strip is shifted sideways by more than its own width, which puts it wholly
        // clear of its open place at X 0.
        Assert.True(hidden > strip.Width);

        Press("btnLogOut");
        Assert.Equal(0, strip.LocalPosition.X, 1);
        Host.Click("btnLogOutCancel");
        Host.StepSeconds(1f);
        Assert.Equal(hidden, strip.LocalPosition.X, 1);
        Assert.False(Main.settingsScript.isLogOutOpen);
        // Cancelling only moves the strip; no logout request may leave the client.
        Assert.DoesNotContain(Sent, e => e.EventName == "unAuth");
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void TheConfirmationTellsAGuestTheAccountCannotBeRecovered(int provider, bool warned)
    {
        LogInAsGuest();
        // The login is a guest's in each case; the provider is overwritten before the strip opens,
        // and the strip must go by this value. Only 4 brings up the warning.
        PlayerModel.Provider = provider;
        OpenSettings();
        Assert.False(Host.IsVisible("txtGuestWarning"));

        Press("btnLogOut");
        Assert.Equal(warned, Host.IsVisible("txtGuestWarning"));
        // The text is the same for all three providers, so only visibility separates the cases.
        Assert.Equal(SettingsScript.TextGuestWarning, Host.LabelText("txtGuestWarning"));
        Assert.Equal("Log out?", Host.LabelText("txtLogOutQuestion"));

        Host.Click("btnLogOutCancel");
        Host.StepSeconds(1f);
        Assert.False(Host.IsVisible("txtGuestWarning"));
    }
}
